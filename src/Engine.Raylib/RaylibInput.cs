using System.Numerics;
using Engine.InputSystem;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Turns what raylib reports into the engine's input events, once per frame. Keys come from
/// raylib's queue of presses, which holds a key pressed and released between two polls; the mouse
/// buttons only from their state at each poll, so a button pressed and released between two polls
/// is not seen (raylib keeps no queue of them). Caps Lock and Num Lock are reported as a tap on
/// each press, since raylib shows them held for as long as their lock is on. raylib queues no key
/// repeats, so a held key repeats by the engine's <see cref="KeyRepeater"/> (0.4 s, then 30 a second).
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> s_byRaylib = s_keys.ToDictionary(static k => k.Raylib, static k => k.Key);
    private static readonly PointerButton[] s_buttons = Enum.GetValues<PointerButton>();

    private readonly bool[] m_keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_buttonsDown = new bool[s_buttons.Length];
    private readonly KeyRepeater m_repeater = new();
    private Vector2 m_position = new(float.NaN);

    public void Poll(InputState input)
    {
        double now = Raylib.GetTime();
        Vector2 position = Raylib.GetMousePosition();
        if (position != m_position)
        {
            m_position = position;
            input.Enqueue(InputEvent.PointerMove(position));
        }

        foreach (PointerButton button in s_buttons)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)(int)button);
            if (down != m_buttonsDown[(int)button])
            {
                m_buttonsDown[(int)button] = down;
                input.Enqueue(down ? InputEvent.PointerDown(button, position) : InputEvent.PointerUp(button, position));
            }
        }

        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Enqueue(InputEvent.WheelTurn(wheel, position));
        }

        // The queue first, in the order keys went down, so a tap between two polls still counts.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!s_byRaylib.TryGetValue((KeyboardKey)k, out Key key))
            {
                continue;
            }

            if (IsLock(key))
            {
                input.Enqueue(InputEvent.KeyDown(key));
                input.Enqueue(InputEvent.KeyUp(key));
            }
            else if (!m_keysDown[(int)key])
            {
                m_keysDown[(int)key] = true;
                input.Enqueue(InputEvent.KeyDown(key));
                m_repeater.Press(key, now);
            }
        }

        // Then the state: a key the queue missed (it holds sixteen), and every release.
        foreach ((Key key, KeyboardKey raylibKey) in s_keys)
        {
            if (IsLock(key))
            {
                continue;
            }

            bool down = Raylib.IsKeyDown(raylibKey);
            if (down && !m_keysDown[(int)key])
            {
                m_keysDown[(int)key] = true;
                input.Enqueue(InputEvent.KeyDown(key));
                m_repeater.Press(key, now);
            }
            else if (!down && m_keysDown[(int)key])
            {
                m_keysDown[(int)key] = false;
                input.Enqueue(InputEvent.KeyUp(key));
                m_repeater.Release(key);
            }
        }

        m_repeater.Poll(now, input);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.Enqueue(InputEvent.Text(c));
        }
    }

    private static bool IsLock(Key key) => key is Key.CapsLock or Key.NumLock;

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        void Range(Key first, KeyboardKey raylibFirst, int count)
        {
            for (int i = 0; i < count; i++)
            {
                table.Add((first + i, raylibFirst + i));
            }
        }

        Range(Key.A, KeyboardKey.A, 26);
        Range(Key.D0, KeyboardKey.Zero, 10);
        Range(Key.F1, KeyboardKey.F1, 12);
        Range(Key.Keypad0, KeyboardKey.Kp0, 10);
        table.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
            (Key.Right, KeyboardKey.Right), (Key.Left, KeyboardKey.Left), (Key.Down, KeyboardKey.Down), (Key.Up, KeyboardKey.Up),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.ScrollLock, KeyboardKey.ScrollLock), (Key.NumLock, KeyboardKey.NumLock),
            (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Pause, KeyboardKey.Pause), (Key.Space, KeyboardKey.Space),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.KeypadEqual, KeyboardKey.KpEqual),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightShift, KeyboardKey.RightShift), (Key.RightControl, KeyboardKey.RightControl),
            (Key.RightAlt, KeyboardKey.RightAlt), (Key.RightSuper, KeyboardKey.RightSuper), (Key.Menu, KeyboardKey.KeyboardMenu),
        ]);
        return [.. table];
    }
}
