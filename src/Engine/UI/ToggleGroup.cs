using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on; without <see cref="AllowSwitchOff"/> it also keeps one on
/// (the first to register is switched on when none is).
/// </summary>
[ComponentName("Engine.ToggleGroup")]
public sealed class ToggleGroup : Behaviour
{
    [SerializeField]
    private bool m_allowSwitchOff;

    private readonly List<Toggle> m_toggles = [];

    public bool AllowSwitchOff
    {
        get => m_allowSwitchOff;
        set => m_allowSwitchOff = value;
    }

    public IReadOnlyList<Toggle> Toggles => m_toggles;

    public Toggle? ActiveToggle => m_toggles.Find(t => t.IsOn);

    public bool AnyTogglesOn() => m_toggles.Exists(t => t.IsOn);

    /// <summary>Turns every toggle off (ignoring <see cref="AllowSwitchOff"/>), reporting the changes.</summary>
    public void SetAllTogglesOff()
    {
        foreach (Toggle t in m_toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (m_toggles.Contains(toggle))
        {
            return;
        }

        m_toggles.Add(toggle);
        if (toggle.IsOn)
        {
            NotifyOn(toggle, notify: true);
        }
        else if (!m_allowSwitchOff && !AnyTogglesOn())
        {
            toggle.IsOn = true;
        }
    }

    internal void Unregister(Toggle toggle) => m_toggles.Remove(toggle);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (Toggle t in m_toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
