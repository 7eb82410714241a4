/*
 * Keeps the shell screen's composed texts and button colours in step with the language and the
 * audio switches. ShellScene.Build creates the component, hands it the labels and buttons, then
 * calls Refresh. After that the toggles and the language-change event lead back to Refresh, which
 * rewrites everything from the two managers' current state, so no copy of that state is held here.
 */
using Engine.Scene;
using Engine.UI;
using VarnokFramework.Audio;
using VarnokFramework.Core.Events;
using VarnokFramework.Localisation;

namespace App.Scenes;

/// <summary>The shell sandbox's state: the texts built from several keys, kept up to date when the language or a switch changes.</summary>
public sealed class ShellSandbox : Behaviour
{
    /// <summary>
    /// Held in a field so that OnDisable unregisters the very delegate OnEnable registered; two
    /// separate lambdas would not compare equal.
    /// </summary>
    private readonly OnEvent m_OnLanguageChange;

    public ShellSandbox()
    {
        m_OnLanguageChange = (_, _) => Refresh();
    }

    public Text? Current { get; set; }

    public Text? SoundLabel { get; set; }

    public Text? MusicLabel { get; set; }

    public Dictionary<AllLanguage, Image> LanguageButtons { get; } = [];

    public Dictionary<AllLanguage, Text> EveryLanguage { get; } = [];

    public void ToggleSound()
    {
        AudioMgr.S!.isSoundEnable = !AudioMgr.S.isSoundEnable;
        Refresh();
    }

    public void ToggleMusic()
    {
        AudioMgr.S!.isMusicEnable = !AudioMgr.S.isMusicEnable;
        Refresh();
    }

    /// <summary>Plays one of the game's sounds; the music goes to the background channel, and again stops it.</summary>
    public void Play(string sound)
    {
        AudioMgr player = AudioMgr.S!;
        string name = "Resources/Audio/" + sound;
        // Effects play on each press. For "music" the background unit's name decides: a different
        // name starts it, the same name stops it.
        if (sound != "music")
        {
            player.PlaySound(name);
        }
        else if (player.GetBGUnit().audioName == name)
        {
            player.Stop(player.GetBGUnit().id);
        }
        else
        {
            player.PlayBg(name);
        }
    }

    /// <summary>Writes the current language, the switch states and the line in each language.</summary>
    public void Refresh()
    {
        I18NMgr texts = I18NMgr.S;
        AllLanguage current = texts.language;
        Current?.Value = texts.GetCurrentLanguageStr("lan_" + current);
        AudioMgr? player = AudioMgr.S;
        // The ?? binds tighter than the ?:, so a missing audio manager reads as false and shows
        // "off".
        SoundLabel?.Value = texts.GetCurrentLanguageStr("sound") + ": " + texts.GetCurrentLanguageStr(player?.isSoundEnable ?? false ? "on" : "off");
        MusicLabel?.Value = texts.GetCurrentLanguageStr("music") + ": " + texts.GetCurrentLanguageStr(player?.isMusicEnable ?? false ? "on" : "off");
        foreach ((AllLanguage lan, Image face) in LanguageButtons)
        {
            face.Color = lan == current ? ShellScene.ChosenColor : ShellScene.ButtonColor;
        }

        foreach ((AllLanguage lan, Text line) in EveryLanguage)
        {
            // Looks up by lan, not current, so each line keeps its own language whichever one is
            // chosen.
            line.Value = texts.GetFormatLanguageStr(lan, "lan_" + lan) + ": " + texts.GetFormatLanguageStr(lan, "start") + ", " + texts.GetFormatLanguageStr(lan, "level") + " 12";
        }
    }

    protected override void OnEnable() => EnumEventSystem.S.Register(EngineEventID.OnLanguageChange, m_OnLanguageChange);

    protected override void OnDisable() => EnumEventSystem.S.UnRegister(EngineEventID.OnLanguageChange, m_OnLanguageChange);
}
