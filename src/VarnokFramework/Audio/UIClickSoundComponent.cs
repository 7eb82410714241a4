using Engine.Diagnostics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.Audio;

/// <summary>Plays a click sound when the button or toggle on its object is used.</summary>
[ComponentName("VarnokFramework.UIClickSoundComponent")]
public sealed class UIClickSoundComponent : Behaviour
{
#pragma warning disable CA1051 // set in templates by this name
    /// <summary>The clip to play; <see cref="defaultSoundName"/> when empty.</summary>
    [SerializeField]
    public string soundName = string.Empty;
#pragma warning restore CA1051

    private Button? m_Button;
    private Toggle? m_Toggle;

    /// <summary>The clip of components that name none; empty unless the game sets it.</summary>
    public static string defaultSoundName { get; set; } = string.Empty;

    public void PlaySound()
    {
        string name = string.IsNullOrEmpty(soundName) ? defaultSoundName : soundName;
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("sound name is null!!!");
            return;
        }

        AudioMgr.S?.PlaySound(name);
    }

    /// <summary>The same sound for either state of the toggle.</summary>
    public void PlayToggleSound(bool isOn) => PlaySound();

    // Bound here, not in the template: templates name fields, not methods.
    protected override void Awake()
    {
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(PlaySound);
        m_Toggle = GetComponent<Toggle>();
        m_Toggle?.OnValueChanged.AddListener(PlayToggleSound);
    }

    protected override void OnDestroy()
    {
        m_Button?.OnClick.RemoveListener(PlaySound);
        m_Toggle?.OnValueChanged.RemoveListener(PlayToggleSound);
    }
}
