using System.Numerics;
using System.Text;
using Engine.InputSystem;
using SDL;

namespace Engine.Sdl;

/// <summary>
/// Turns SDL's events into the engine's, one for one and in the order they happened: every press
/// and release of every button (a click quicker than a frame is two events, not a lost state),
/// keys by their position (scan code) on a US layout, and text as composed by the system's
/// keyboard layout and input method. The system's key repeats are queued as repeats of the held key,
/// at the rate and after the delay the player's desktop settings give.
/// </summary>
internal static class SdlInput
{
    private static readonly Key[] s_byScancode = BuildKeyTable();

    /// <summary>Queues what <paramref name="e"/> reports; false for an event that is not input.</summary>
    public static unsafe bool Translate(in SDL_Event e, InputState input)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                input.Enqueue(InputEvent.PointerMove(new Vector2(e.motion.x, e.motion.y)));
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (ButtonOf(e.button.button) is { } button)
                {
                    var at = new Vector2(e.button.x, e.button.y);
                    input.Enqueue(e.button.down ? InputEvent.PointerDown(button, at) : InputEvent.PointerUp(button, at));
                }

                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                float flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                input.Enqueue(InputEvent.WheelTurn(new Vector2(e.wheel.x * flip, e.wheel.y * flip), new Vector2(e.wheel.mouse_x, e.wheel.mouse_y)));
                return true;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP:
                Key key = KeyOf(e.key.scancode);
                if (key == Key.None)
                {
                    return true;
                }

                input.Enqueue(!e.key.down ? InputEvent.KeyUp(key) : e.key.repeat ? InputEvent.KeyRepeat(key) : InputEvent.KeyDown(key));
                return true;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                EnqueueText(e.text.text, input);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The engine's key at a scan code; None for keys the engine does not name.</summary>
    public static Key KeyOf(SDL_Scancode scancode) => (uint)scancode < (uint)s_byScancode.Length ? s_byScancode[(int)scancode] : Key.None;

    /// <summary>
    /// SDL numbers buttons as X11 does after the wheel: 1 left, 2 middle, 3 right, then the side
    /// buttons (X1, X2) and any beyond them.
    /// </summary>
    public static PointerButton? ButtonOf(byte button) => button switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        4 => PointerButton.Side,
        5 => PointerButton.Extra,
        6 => PointerButton.Forward,
        7 => PointerButton.Back,
        _ => null,
    };

    private static unsafe void EnqueueText(byte* utf8, InputState input)
    {
        if (utf8 is null)
        {
            return;
        }

        var bytes = new ReadOnlySpan<byte>(utf8, int.MaxValue);
        bytes = bytes[..bytes.IndexOf((byte)0)];
        while (!bytes.IsEmpty)
        {
            if (Rune.DecodeFromUtf8(bytes, out Rune rune, out int used) == System.Buffers.OperationStatus.Done)
            {
                input.Enqueue(InputEvent.Text(rune.Value));
            }

            bytes = bytes[Math.Max(1, used)..];
        }
    }

    private static Key[] BuildKeyTable()
    {
        var table = new Key[(int)SDL_Scancode.SDL_SCANCODE_RGUI + 1];
        void Range(Key first, SDL_Scancode sdlFirst, int count)
        {
            for (int i = 0; i < count; i++)
            {
                table[(int)sdlFirst + i] = first + i;
            }
        }

        Range(Key.A, SDL_Scancode.SDL_SCANCODE_A, 26);

        // SDL's digits run 1 to 9, then 0, as the keys sit on the keyboard.
        Range(Key.D1, SDL_Scancode.SDL_SCANCODE_1, 9);
        table[(int)SDL_Scancode.SDL_SCANCODE_0] = Key.D0;
        Range(Key.F1, SDL_Scancode.SDL_SCANCODE_F1, 12);
        Range(Key.Keypad1, SDL_Scancode.SDL_SCANCODE_KP_1, 9);
        table[(int)SDL_Scancode.SDL_SCANCODE_KP_0] = Key.Keypad0;
        (Key, SDL_Scancode)[] named =
        [
            (Key.Escape, SDL_Scancode.SDL_SCANCODE_ESCAPE), (Key.Enter, SDL_Scancode.SDL_SCANCODE_RETURN), (Key.Tab, SDL_Scancode.SDL_SCANCODE_TAB),
            (Key.Backspace, SDL_Scancode.SDL_SCANCODE_BACKSPACE), (Key.Insert, SDL_Scancode.SDL_SCANCODE_INSERT), (Key.Delete, SDL_Scancode.SDL_SCANCODE_DELETE),
            (Key.Right, SDL_Scancode.SDL_SCANCODE_RIGHT), (Key.Left, SDL_Scancode.SDL_SCANCODE_LEFT), (Key.Down, SDL_Scancode.SDL_SCANCODE_DOWN), (Key.Up, SDL_Scancode.SDL_SCANCODE_UP),
            (Key.PageUp, SDL_Scancode.SDL_SCANCODE_PAGEUP), (Key.PageDown, SDL_Scancode.SDL_SCANCODE_PAGEDOWN), (Key.Home, SDL_Scancode.SDL_SCANCODE_HOME), (Key.End, SDL_Scancode.SDL_SCANCODE_END),
            (Key.CapsLock, SDL_Scancode.SDL_SCANCODE_CAPSLOCK), (Key.ScrollLock, SDL_Scancode.SDL_SCANCODE_SCROLLLOCK), (Key.NumLock, SDL_Scancode.SDL_SCANCODE_NUMLOCKCLEAR),
            (Key.PrintScreen, SDL_Scancode.SDL_SCANCODE_PRINTSCREEN), (Key.Pause, SDL_Scancode.SDL_SCANCODE_PAUSE), (Key.Space, SDL_Scancode.SDL_SCANCODE_SPACE),
            (Key.Apostrophe, SDL_Scancode.SDL_SCANCODE_APOSTROPHE), (Key.Comma, SDL_Scancode.SDL_SCANCODE_COMMA), (Key.Minus, SDL_Scancode.SDL_SCANCODE_MINUS),
            (Key.Period, SDL_Scancode.SDL_SCANCODE_PERIOD), (Key.Slash, SDL_Scancode.SDL_SCANCODE_SLASH), (Key.Semicolon, SDL_Scancode.SDL_SCANCODE_SEMICOLON),
            (Key.Equal, SDL_Scancode.SDL_SCANCODE_EQUALS), (Key.LeftBracket, SDL_Scancode.SDL_SCANCODE_LEFTBRACKET), (Key.Backslash, SDL_Scancode.SDL_SCANCODE_BACKSLASH),
            (Key.RightBracket, SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET), (Key.Grave, SDL_Scancode.SDL_SCANCODE_GRAVE),
            (Key.KeypadDecimal, SDL_Scancode.SDL_SCANCODE_KP_PERIOD), (Key.KeypadDivide, SDL_Scancode.SDL_SCANCODE_KP_DIVIDE), (Key.KeypadMultiply, SDL_Scancode.SDL_SCANCODE_KP_MULTIPLY),
            (Key.KeypadSubtract, SDL_Scancode.SDL_SCANCODE_KP_MINUS), (Key.KeypadAdd, SDL_Scancode.SDL_SCANCODE_KP_PLUS), (Key.KeypadEnter, SDL_Scancode.SDL_SCANCODE_KP_ENTER),
            (Key.KeypadEqual, SDL_Scancode.SDL_SCANCODE_KP_EQUALS),
            (Key.LeftShift, SDL_Scancode.SDL_SCANCODE_LSHIFT), (Key.LeftControl, SDL_Scancode.SDL_SCANCODE_LCTRL), (Key.LeftAlt, SDL_Scancode.SDL_SCANCODE_LALT),
            (Key.LeftSuper, SDL_Scancode.SDL_SCANCODE_LGUI), (Key.RightShift, SDL_Scancode.SDL_SCANCODE_RSHIFT), (Key.RightControl, SDL_Scancode.SDL_SCANCODE_RCTRL),
            (Key.RightAlt, SDL_Scancode.SDL_SCANCODE_RALT), (Key.RightSuper, SDL_Scancode.SDL_SCANCODE_RGUI), (Key.Menu, SDL_Scancode.SDL_SCANCODE_APPLICATION),
        ];
        foreach ((Key key, SDL_Scancode scancode) in named)
        {
            table[(int)scancode] = key;
        }

        return table;
    }
}
