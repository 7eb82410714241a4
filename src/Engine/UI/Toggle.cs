using Engine.InputSystem;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips it, its <see cref="Graphic"/> (the check mark) shows while it is
/// on, and <see cref="OnValueChanged"/> reports each change. In a group, turning one on turns the
/// others off.
/// </summary>
[ComponentName("Engine.Toggle")]
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool m_isOn;

    [SerializeField]
    private Graphic? m_graphic;

    [SerializeField]
    private ToggleGroup? m_group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => m_graphic;
        set
        {
            m_graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => m_group;
        set
        {
            m_group?.Unregister(this);
            m_group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
            }
        }
    }

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Only the left button (the touch) clicks it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            // A group that must keep one on ignores a click on the one that is on.
            if (m_isOn && m_group is { AllowSwitchOff: false })
            {
                return;
            }

            IsOn = !m_isOn;
        }
    }

    protected override void OnEnable()
    {
        m_group?.Register(this);
        ShowState();
    }

    protected override void OnDisable()
    {
        m_group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            return;
        }

        m_isOn = value;
        if (value)
        {
            m_group?.NotifyOn(this, notify);
        }

        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (m_graphic is not null)
        {
            m_graphic.Enabled = m_isOn;
        }
    }
}
