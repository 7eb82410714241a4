using System.Numerics;
using System.Text;

namespace Engine.InputSystem;

/// <summary>
/// The input of one frame. Hosts queue the devices' events as they arrive (<see cref="Enqueue"/>);
/// when a frame begins, the events queued since the last become that frame's
/// <see cref="Events"/>, in order, and the held state and this frame's edges follow from them. A
/// press and a release inside one frame are both seen: the interface gets a click, and
/// <see cref="IsKeyPressed"/> is true for a key tapped and already up again. A held key's repeats
/// are events of their own (<see cref="InputEventKind.KeyRepeat"/>), which change nothing held:
/// <see cref="IsKeyRepeated"/> tells of them, and the key is never seen released by a repeat.
/// </summary>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_buttonCount = Enum.GetValues<PointerButton>().Length;

    private readonly bool[] m_held = new bool[s_keyCount];
    private readonly bool[] m_pressed = new bool[s_keyCount];
    private readonly bool[] m_released = new bool[s_keyCount];
    private readonly bool[] m_repeated = new bool[s_keyCount];
    private readonly bool[] m_buttonHeld = new bool[s_buttonCount];
    private readonly bool[] m_buttonPressed = new bool[s_buttonCount];
    private readonly bool[] m_buttonReleased = new bool[s_buttonCount];
    private readonly List<char> m_typed = [];
    private readonly List<InputEvent> m_events = [];
    private readonly object m_lock = new();

    // Guarded by m_lock: what has arrived for the next frame, and the state it leaves behind.
    private readonly List<InputEvent> m_queued = [];
    private readonly bool[] m_queuedHeld = new bool[s_keyCount];
    private readonly bool[] m_queuedButtons = new bool[s_buttonCount];
    private Vector2 m_queuedPosition;

    /// <summary>This frame's events, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => m_events;

    /// <summary>True when events wait for the next frame (a host that is idle wakes for them).</summary>
    public bool HasQueuedEvents
    {
        get
        {
            lock (m_lock)
            {
                return m_queued.Count > 0;
            }
        }
    }

    /// <summary>Pointer position in window pixels, origin top left, after this frame's events.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement during this frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>True while the left button (the touch) is down.</summary>
    public bool PointerHeld => IsButtonHeld(PointerButton.Left);

    /// <summary>True in a frame in which the left button went down (it may be up again already).</summary>
    public bool PointerPressed => WasButtonPressed(PointerButton.Left);

    public bool PointerReleased => WasButtonReleased(PointerButton.Left);

    /// <summary>Vertical wheel movement of this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed during this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => m_typed;

    /// <summary>Where the pointer will be once the queued events are taken: the last position queued.</summary>
    public Vector2 QueuedPointerPosition
    {
        get
        {
            lock (m_lock)
            {
                return m_queuedPosition;
            }
        }
    }

    public bool IsButtonHeld(PointerButton button) => m_buttonHeld[(int)button];

    public bool WasButtonPressed(PointerButton button) => m_buttonPressed[(int)button];

    public bool WasButtonReleased(PointerButton button) => m_buttonReleased[(int)button];

    public bool IsKeyHeld(Key key) => m_held[(int)key];

    /// <summary>True in a frame in which the key went down (it may be up again already).</summary>
    public bool IsKeyPressed(Key key) => m_pressed[(int)key];

    public bool IsKeyReleased(Key key) => m_released[(int)key];

    /// <summary>True in a frame in which the held key repeated.</summary>
    public bool IsKeyRepeated(Key key) => m_repeated[(int)key];

    /// <summary>True in a frame in which the key went down or repeated: what a key that moves something acts on.</summary>
    public bool IsKeyPressedOrRepeated(Key key) => m_pressed[(int)key] || m_repeated[(int)key];

    /// <summary>
    /// Queues an event for the next frame. A press of a button or key that is already down, a
    /// release of one that is up, a repeat of a key that is up, a move to where the pointer already
    /// is and an empty wheel turn are dropped, so the frame sees every change once. Safe to call
    /// from any thread.
    /// </summary>
    public void Enqueue(InputEvent e)
    {
        lock (m_lock)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown or InputEventKind.PointerUp:
                    if ((uint)e.Button >= (uint)s_buttonCount || m_queuedButtons[(int)e.Button] == (e.Kind == InputEventKind.PointerDown))
                    {
                        return;
                    }

                    m_queuedButtons[(int)e.Button] = e.Kind == InputEventKind.PointerDown;
                    m_queuedPosition = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    if (e.Position == m_queuedPosition)
                    {
                        return;
                    }

                    m_queuedPosition = e.Position;
                    break;
                case InputEventKind.Wheel:
                    if (e.Wheel == Vector2.Zero)
                    {
                        return;
                    }

                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    if (e.Key == Key.None || (uint)e.Key >= (uint)s_keyCount || m_queuedHeld[(int)e.Key] == (e.Kind == InputEventKind.KeyDown))
                    {
                        return;
                    }

                    m_queuedHeld[(int)e.Key] = e.Kind == InputEventKind.KeyDown;
                    break;
                case InputEventKind.KeyRepeat:
                    if (e.Key == Key.None || (uint)e.Key >= (uint)s_keyCount || !m_queuedHeld[(int)e.Key])
                    {
                        return;
                    }

                    break;
                case InputEventKind.Text:
                    if (!Rune.IsValid(e.CodePoint))
                    {
                        return;
                    }

                    break;
                default:
                    return;
            }

            m_queued.Add(e);
        }
    }

    /// <summary>
    /// Takes this frame's key presses, releases and typed text from everything that reads them later in the
    /// frame: a layer drawn over the whole window (an advert) owns the keyboard while it is shown.
    /// </summary>
    public void ConsumeKeys()
    {
        Array.Clear(m_pressed);
        Array.Clear(m_released);
        Array.Clear(m_repeated);
        m_typed.Clear();
    }

    /// <summary>
    /// Takes this frame's press, release and repeats of one key from everything that reads them later
    /// in the frame: the interface used the key (Tab moved the focus, Enter pressed a button).
    /// </summary>
    public void ConsumeKey(Key key)
    {
        if ((uint)key < (uint)s_keyCount)
        {
            m_pressed[(int)key] = false;
            m_released[(int)key] = false;
            m_repeated[(int)key] = false;
        }
    }

    /// <summary>Takes the queued events as this frame's and works out the state they leave; hosts call it as a frame begins.</summary>
    public void BeginFrame()
    {
        m_events.Clear();
        lock (m_lock)
        {
            m_events.AddRange(m_queued);
            m_queued.Clear();
        }

        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        Array.Clear(m_pressed);
        Array.Clear(m_released);
        Array.Clear(m_repeated);
        Array.Clear(m_buttonPressed);
        Array.Clear(m_buttonReleased);
        m_typed.Clear();

        Span<char> chars = stackalloc char[2];
        for (int i = 0; i < m_events.Count; i++)
        {
            InputEvent e = m_events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    MoveTo(e.Position);
                    m_buttonHeld[(int)e.Button] = true;
                    m_buttonPressed[(int)e.Button] = true;
                    break;
                case InputEventKind.PointerUp:
                    MoveTo(e.Position);
                    m_buttonHeld[(int)e.Button] = false;
                    m_buttonReleased[(int)e.Button] = true;
                    break;
                case InputEventKind.PointerMove:
                    MoveTo(e.Position);
                    break;
                case InputEventKind.Wheel:
                    Wheel += e.Wheel.Y;
                    break;
                case InputEventKind.KeyDown:
                    m_held[(int)e.Key] = true;
                    m_pressed[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    m_held[(int)e.Key] = false;
                    m_released[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyRepeat:
                    m_repeated[(int)e.Key] = true;
                    break;
                case InputEventKind.Text:
                    int length = new Rune(e.CodePoint).EncodeToUtf16(chars);
                    for (int c = 0; c < length; c++)
                    {
                        m_typed.Add(chars[c]);
                    }

                    break;
                default:
                    break;
            }
        }
    }

    private void MoveTo(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }
}
