using Engine.InputSystem;
using Engine.Scene;
using Engine.Templates;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A press on it gives it the keyboard; typed characters go in at the
/// caret, Backspace and Delete remove, Left, Right, Home and End move the caret, and Enter or a
/// press elsewhere ends the edit. <see cref="OnValueChanged"/> reports every change of the text,
/// <see cref="OnEndEdit"/> the text when the edit ends.
/// </summary>
[ComponentName("Engine.InputField")]
public sealed class InputField : Selectable
{
    private const float CaretBlinkSeconds = 0.5f;

    [SerializeField]
    private Text? m_textComponent;

    [SerializeField]
    private Graphic? m_placeholder;

    [SerializeField]
    private string m_text = "";

    [SerializeField]
    private InputContentType m_contentType;

    [SerializeField]
    private int m_characterLimit;

    private SceneObject? m_caret;
    private int m_caretPosition;
    private double m_focusTime;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text component that shows the content.</summary>
    public Text? TextComponent
    {
        get => m_textComponent;
        set
        {
            m_textComponent = value;
            Show();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => m_placeholder;
        set
        {
            m_placeholder = value;
            Show();
        }
    }

    public InputContentType ContentType
    {
        get => m_contentType;
        set => m_contentType = value;
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => m_characterLimit;
        set => m_characterLimit = Math.Max(0, value);
    }

    /// <summary>The content; setting it reports a change (characters the content type refuses are dropped).</summary>
    public string Text
    {
        get => m_text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Where typed characters go, 0 to the text's length.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(m_caretPosition, 0, m_text.Length);
        set => m_caretPosition = Math.Clamp(value, 0, m_text.Length);
    }

    public bool IsFocused => IsFocusedSafe();

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Takes the keyboard, as a press on the field does.</summary>
    public void ActivateInputField() => UiSystem.For(SceneObject.World).Pointer.SetFocus(this);

    /// <summary>Gives the keyboard back, ending the edit.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            UiSystem.For(SceneObject.World).Pointer.SetFocus(null);
        }
    }

    internal void OnFocusGained()
    {
        CaretPosition = m_text.Length;
        m_focusTime = SceneObject.World.Clock.RealTime;
        Show();
    }

    internal void OnFocusLost()
    {
        Show();
        OnEndEdit.Invoke(m_text);
    }

    internal void HandleInput(InputState input)
    {
        if (!IsInteractable())
        {
            return;
        }

        // In the order they happened, so "ab", Backspace, "c" leaves "ac".
        ArgumentNullException.ThrowIfNull(input);
        IReadOnlyList<InputEvent> events = input.Events;
        Span<char> chars = stackalloc char[2];
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            if (e.Kind == InputEventKind.Text)
            {
                int length = new System.Text.Rune(e.CodePoint).EncodeToUtf16(chars);
                for (int c = 0; c < length; c++)
                {
                    Insert(chars[c]);
                }
            }
            else if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyRepeat && HandleKey(e.Key))
            {
                // Enter ended the edit; what follows is no longer this field's.
                return;
            }
        }

        UpdateCaret();
    }

    /// <summary>An editing key; true when it ended the edit.</summary>
    private bool HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
                CaretPosition--;
                SetText(m_text.Remove(CaretPosition, 1), notify: true, keepCaret: true);
                break;
            case Key.Delete when CaretPosition < m_text.Length:
                SetText(m_text.Remove(CaretPosition, 1), notify: true, keepCaret: true);
                break;
            case Key.Left:
                CaretPosition = Math.Max(0, CaretPosition - 1);
                break;
            case Key.Right:
                CaretPosition = Math.Min(m_text.Length, CaretPosition + 1);
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = m_text.Length;
                break;
            case Key.Enter or Key.KeypadEnter:
                UpdateCaret();
                DeactivateInputField();
                return true;
            default:
                break;
        }

        return false;
    }

    protected override void Awake()
    {
        base.Awake();
        Show();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void Insert(char c)
    {
        if (char.IsControl(c) || (m_characterLimit > 0 && m_text.Length >= m_characterLimit))
        {
            return;
        }

        int at = Math.Clamp(CaretPosition, 0, m_text.Length);
        if (m_contentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && at == 0 && !m_text.StartsWith('-'))))
        {
            return;
        }

        // Past the old end for now: the new text is longer by this character.
        m_caretPosition = at + 1;
        SetText(m_text.Insert(at, c.ToString()), notify: true, keepCaret: true);
    }

    private void SetText(string value, bool notify, bool keepCaret = false)
    {
        string accepted = Accept(value);
        if (accepted == m_text)
        {
            return;
        }

        m_text = accepted;
        CaretPosition = keepCaret ? Math.Clamp(CaretPosition, 0, m_text.Length) : m_text.Length;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(m_text);
        }
    }

    private string Accept(string value)
    {
        if (m_contentType == InputContentType.IntegerNumber)
        {
            var kept = new System.Text.StringBuilder(value.Length);
            foreach (char c in value)
            {
                if (char.IsAsciiDigit(c) || (c == '-' && kept.Length == 0))
                {
                    kept.Append(c);
                }
            }

            value = kept.ToString();
        }

        return m_characterLimit > 0 && value.Length > m_characterLimit ? value[..m_characterLimit] : value;
    }

    private void Show()
    {
        if (m_textComponent is not null)
        {
            m_textComponent.Value = m_text;
        }

        if (m_placeholder is not null)
        {
            m_placeholder.Enabled = m_text.Length == 0 && !IsFocusedSafe();
        }

        UpdateCaret();
    }

    private bool IsFocusedSafe() => SceneObject.World.Ui.Pointer.Focused == this;

    /// <summary>A thin bar after the character at the caret, blinking while the field has the keyboard.</summary>
    private void UpdateCaret()
    {
        if (m_textComponent is null)
        {
            return;
        }

        bool focused = IsFocusedSafe();
        if (m_caret is null)
        {
            if (!focused)
            {
                return;
            }

            m_caret = new SceneObject("Caret", SceneObject.World);
            RectTransform caretRect = RectTransform.Of(m_caret);
            caretRect.SetParent(m_textComponent.RectTransform, worldPositionStays: false);
            caretRect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            caretRect.AnchorMax = new System.Numerics.Vector2(0f, 1f);
            caretRect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
            Image bar = m_caret.AddComponent<Image>();
            bar.RaycastTarget = false;
            bar.Color = m_textComponent.Color;
        }

        double since = SceneObject.World.Clock.RealTime - m_focusTime;
        bool visible = focused && ((int)(since / CaretBlinkSeconds) % 2) == 0;
        if (focused)
        {
            // The caret blinks on its own: an idle world wakes for its next turn.
            SceneObject.World.WakeAt(m_focusTime + ((Math.Floor(since / CaretBlinkSeconds) + 1) * CaretBlinkSeconds));
        }

        m_caret.SetActive(visible);
        if (!visible)
        {
            return;
        }

        Text text = m_textComponent;
        FontMetrics metrics = text.EffectiveFont.Metrics;
        float x = TextLayout.Measure(m_text, 0, Math.Clamp(CaretPosition, 0, m_text.Length), metrics, text.FontSize);
        float lineWidth = TextLayout.Measure(m_text, 0, m_text.Length, metrics, text.FontSize);
        float left = ((int)text.Alignment % 3) switch
        {
            0 => 0f,
            1 => (text.RectTransform.Size.X - lineWidth) / 2f,
            _ => text.RectTransform.Size.X - lineWidth,
        };
        RectTransform rect = RectTransform.Of(m_caret);
        rect.SizeDelta = new System.Numerics.Vector2(MathF.Max(2f, text.FontSize / 12f), -text.RectTransform.Size.Y * 0.2f);
        rect.AnchoredPosition = new System.Numerics.Vector2(left + x, 0f);
    }
}
