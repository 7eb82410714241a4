using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// The base of widgets the player presses: an interactable switch, a target graphic tinted by
/// state (normal, pressed while held on it, disabled), and the state kept from pointer events.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField]
    private bool m_interactable = true;

    [SerializeField]
    private Graphic? m_targetGraphic;

    [SerializeField]
    private Color m_normalColor = Color.White;

    [SerializeField]
    private Color m_pressedColor = new(200, 200, 200);

    [SerializeField]
    private Color m_disabledColor = new(200, 200, 200, 128);

    private bool m_pressed;
    private bool m_inside;

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic ??= GetComponent<Graphic>();
        set
        {
            m_targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor
    {
        get => m_normalColor;
        set
        {
            m_normalColor = value;
            ApplyTint();
        }
    }

    public Color PressedColor
    {
        get => m_pressedColor;
        set
        {
            m_pressedColor = value;
            ApplyTint();
        }
    }

    public Color DisabledColor
    {
        get => m_disabledColor;
        set
        {
            m_disabledColor = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable here and in every alpha group above.</summary>
    public bool IsInteractable()
    {
        if (!m_interactable)
        {
            return false;
        }

        for (SceneObject? o = SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<AlphaGroup>() is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True while the pointer that pressed it is held over it.</summary>
    public bool IsPressed => m_pressed && m_inside;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        m_pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        m_pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_inside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_inside = false;
        ApplyTint();
    }

    protected override void Awake() => ApplyTint();

    protected override void OnDisable()
    {
        m_pressed = false;
        m_inside = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        Graphic? target = TargetGraphic;
        if (target is null)
        {
            return;
        }

        target.Tint = !IsInteractable() ? m_disabledColor : IsPressed ? m_pressedColor : m_normalColor;
    }
}
