using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.InputSystem;

/// <summary>
/// One thing a device reported, in the order it happened: a pointer button pressed or released
/// (with the pointer's position), a move, a wheel turn, a key down, up or repeating, or a typed character.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, PointerButton Button = PointerButton.Left, Key Key = Key.None, Vector2 Wheel = default, int CodePoint = 0)
{
    public static InputEvent PointerDown(PointerButton button, Vector2 position) => new(InputEventKind.PointerDown, position, button);

    public static InputEvent PointerUp(PointerButton button, Vector2 position) => new(InputEventKind.PointerUp, position, button);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position);

    /// <summary>A wheel turn at the pointer; y positive away from the user, x to the right.</summary>
    public static InputEvent WheelTurn(Vector2 amount, Vector2 position) => new(InputEventKind.Wheel, position, Wheel: amount);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, default, Key: key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, default, Key: key);

    /// <summary>A repeat of a held key; a repeat of a key that is not held is dropped.</summary>
    public static InputEvent KeyRepeat(Key key) => new(InputEventKind.KeyRepeat, default, Key: key);

    /// <summary>A typed character by its Unicode code point.</summary>
    public static InputEvent Text(int codePoint) => new(InputEventKind.Text, default, CodePoint: codePoint);

    /// <summary>A line for a person: "Right down at 120, 300", "Key down Left Shift", "Text 'é' (U+00E9)".</summary>
    public override string ToString()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        string at = string.Create(c, $"{Position.X:0}, {Position.Y:0}");
        return Kind switch
        {
            InputEventKind.PointerDown => $"{KeyNames.Of(Button)} down at {at}",
            InputEventKind.PointerUp => $"{KeyNames.Of(Button)} up at {at}",
            InputEventKind.PointerMove => $"Move to {at}",
            InputEventKind.Wheel => string.Create(c, $"Wheel {Wheel.X:0.##}, {Wheel.Y:0.##} at {at}"),
            InputEventKind.KeyDown => $"Key down {KeyNames.Of(Key)}",
            InputEventKind.KeyUp => $"Key up {KeyNames.Of(Key)}",
            InputEventKind.KeyRepeat => $"Key repeat {KeyNames.Of(Key)}",
            InputEventKind.Text => Rune.IsValid(CodePoint)
                ? string.Create(c, $"Text '{new Rune(CodePoint)}' (U+{CodePoint:X4})")
                : string.Create(c, $"Text (invalid U+{CodePoint:X4})"),
            _ => Kind.ToString(),
        };
    }
}
