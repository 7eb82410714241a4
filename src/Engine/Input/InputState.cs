using System.Numerics;

namespace Engine;

/// <summary>
/// The input of one frame: a single pointer (the mouse behaves as one touch), keys and typed
/// characters. Hosts write it before the frame runs; the program reads it.
/// </summary>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] m_held = new bool[s_keyCount];
    private readonly bool[] m_pressed = new bool[s_keyCount];
    private readonly bool[] m_released = new bool[s_keyCount];
    private readonly List<char> m_typed = [];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>True while the button (or finger) is down.</summary>
    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement of this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed during this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => m_typed;

    public bool IsKeyHeld(Key key) => m_held[(int)key];

    public bool IsKeyPressed(Key key) => m_pressed[(int)key];

    public bool IsKeyReleased(Key key) => m_released[(int)key];

    /// <summary>Clears the per-frame edges; held state carries over.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        Array.Clear(m_pressed);
        Array.Clear(m_released);
        m_typed.Clear();
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetPointerButton(bool down)
    {
        if (down == PointerHeld)
        {
            return;
        }

        PointerHeld = down;
        if (down)
        {
            PointerPressed = true;
        }
        else
        {
            PointerReleased = true;
        }
    }

    public void AddWheel(float amount) => Wheel += amount;

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (m_held[i] == down)
        {
            return;
        }

        m_held[i] = down;
        if (down)
        {
            m_pressed[i] = true;
        }
        else
        {
            m_released[i] = true;
        }
    }

    public void AddTyped(char c) => m_typed.Add(c);
}
