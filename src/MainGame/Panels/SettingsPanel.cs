/*
 * Mirrors settings owned elsewhere (AudioMgr, I18NMgr and the window service) in toggles, and
 * holds no copy of its own. OnOpen finds the window, paints the toggles and attaches the
 * listeners; OnClose detaches them again. Each handler writes to the owner and then calls
 * ShowState, which reads everything back, so a toggle shows what the owner now holds rather than
 * what was clicked. Painting uses SetIsOnWithoutNotify, which keeps that read-back from calling
 * the handlers again.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Engine.Windowing;
using VarnokFramework.Audio;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>
/// The settings dialog: the sound and music switches the sound player keeps, the language the
/// texts keep, and the window's full screen. Each change takes effect and is kept at once; the
/// back key and the close button close it.
/// </summary>
[ComponentName("MainGame.SettingsPanel")]
public sealed class SettingsPanel : BaseDialogPanel
{
    /// <summary>The languages offered, in the order of the template's buttons.</summary>
    public static readonly AllLanguage[] Languages =
    [
        AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese,
        AllLanguage.French, AllLanguage.German, AllLanguage.Japanese,
    ];

    [SerializeField]
    private Toggle? _sound = null;

    [SerializeField]
    private Toggle? _music = null;

    [SerializeField]
    private Toggle? _fullScreen = null;

    [SerializeField]
    private SceneObject? _fullScreenRow = null;

    /// <summary>
    /// Paired with Languages by index, so both must keep the same order; the loops stop at the
    /// shorter of the two.
    /// </summary>
    [SerializeField]
    private Toggle[] _languages = [];

    [SerializeField]
    private AutoTranslateText? _version = null;

    [SerializeField]
    private Button? _close = null;

    /// <summary>
    /// Set while the panel is open; stays null where the world has no window service, and the
    /// full-screen row is then hidden.
    /// </summary>
    private IGameWindow? m_Window;

    protected override void OnOpen()
    {
        SceneObject.World.TryGetService(out m_Window);
        _fullScreenRow?.SetActive(m_Window is not null);
        if (m_Window is not null)
        {
            m_Window.Changed += OnWindowChanged;
        }

        ShowState();
        _version?.SetKeyValue("version", [Application.Version]);
        _sound?.OnValueChanged.AddListener(OnSound);
        _music?.OnValueChanged.AddListener(OnMusic);
        _fullScreen?.OnValueChanged.AddListener(OnFullScreen);
        for (int i = 0; i < _languages.Length && i < Languages.Length; i++)
        {
            // Copied per turn because the lambda would otherwise share the loop's i and read its
            // final value when clicked.
            AllLanguage lan = Languages[i];
            _languages[i].OnValueChanged.AddListener(on => OnLanguage(lan, on));
        }

        _close?.OnClick.AddListener(CloseSelfPanel);
    }

    protected override void OnClose()
    {
        base.OnClose();
        // Must come before the field is cleared, or the window would go on calling a closed panel.
        m_Window?.Changed -= OnWindowChanged;
        m_Window = null;
        _sound?.OnValueChanged.RemoveAllListeners();
        _music?.OnValueChanged.RemoveAllListeners();
        _fullScreen?.OnValueChanged.RemoveAllListeners();
        // The language listeners are lambdas with no kept reference, so they can only be removed
        // all together.
        foreach (Toggle toggle in _languages)
        {
            toggle.OnValueChanged.RemoveAllListeners();
        }

        _close?.OnClick.RemoveListener(CloseSelfPanel);
    }

    // A switch shows its state in words, and in white on blue while on.
    private static void ShowSwitch(Toggle? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(on);
        if (toggle.GetComponentInChildren<AutoTranslateText>() is { } state)
        {
            state.SetKeyValue(on ? "on" : "off", null);
        }

        ShowLabel(toggle, on);
    }

    private static void ShowLabel(Toggle toggle, bool on)
    {
        if (toggle.GetComponentInChildren<Text>() is { } label)
        {
            label.Color = on ? Palette.Card : Palette.Filled;
        }
    }

    private void ShowState()
    {
        AudioMgr? audio = AudioMgr.S;
        // Without a sound player both switches read as off.
        ShowSwitch(_sound, audio?.isSoundEnable ?? false);
        ShowSwitch(_music, audio?.isMusicEnable ?? false);
        ShowSwitch(_fullScreen, m_Window?.FullScreen ?? false);
        AllLanguage current = I18NMgr.S.language;
        for (int i = 0; i < _languages.Length && i < Languages.Length; i++)
        {
            _languages[i].SetIsOnWithoutNotify(Languages[i] == current);
            ShowLabel(_languages[i], Languages[i] == current);
        }
    }

    private void OnSound(bool on)
    {
        AudioMgr.S?.isSoundEnable = on;
        ShowState();
    }

    private void OnMusic(bool on)
    {
        AudioMgr.S?.isMusicEnable = on;
        ShowState();
    }

    private void OnFullScreen(bool on)
    {
        m_Window?.FullScreen = on;
        ShowState();
    }

    /// <summary>
    /// Makes the toggles act as a radio group. Clicking French while English is current changes the
    /// language, and ShowState clears English; clicking the current language arrives with on false,
    /// changes nothing, and ShowState switches it back on.
    /// </summary>
    private void OnLanguage(AllLanguage lan, bool on)
    {
        if (on)
        {
            I18NMgr.S.ChangeLanguage(lan);
        }

        ShowState();
    }

    // F11 while the dialog is open: the switch follows.
    private void OnWindowChanged(IGameWindow window) => ShowSwitch(_fullScreen, window.FullScreen);
}
