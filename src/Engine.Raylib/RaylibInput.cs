using System.Numerics;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>Polls the mouse and keyboard into the engine's input; the mouse acts as one touch.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Space, KeyboardKey.Space),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
        (Key.F1, KeyboardKey.F1),
        (Key.F12, KeyboardKey.F12),
    ];

    public static void Poll(InputState input)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        input.MovePointer(mouse);
        input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.AddWheel(Raylib.GetMouseWheelMove());

        foreach ((Key key, KeyboardKey raylibKey) in s_keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                input.AddTyped((char)c);
            }
        }
    }
}
