using System.Numerics;
using Engine.InputSystem;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class InputTests
{
    [Fact]
    public void AKeyTappedInsideOneFrameIsPressedThatFrameAndNotHeld()
    {
        using var t = new TestHost();
        InputState input = t.World.Input;
        t.Host.TapKey(Key.F5);
        Assert.True(input.IsKeyPressed(Key.F5));
        Assert.True(input.IsKeyReleased(Key.F5));
        Assert.False(input.IsKeyHeld(Key.F5));
        Assert.Equal([InputEvent.KeyDown(Key.F5), InputEvent.KeyUp(Key.F5)], input.Events);

        t.Host.Step();
        Assert.False(input.IsKeyPressed(Key.F5));
        Assert.Empty(input.Events);

        t.Host.KeyDown(Key.LeftShift);
        t.Host.Step();
        t.Host.Step();
        Assert.True(input.IsKeyHeld(Key.LeftShift));
        Assert.False(input.IsKeyPressed(Key.LeftShift));
    }

    [Fact]
    public void EventsThatChangeNothingAreDroppedSoEachChangeIsSeenOnce()
    {
        using var t = new TestHost();
        InputState input = t.World.Input;
        t.Host.KeyDown(Key.A);
        t.Host.KeyDown(Key.A);
        t.Host.KeyUp(Key.B);
        t.Host.PointerDown(10, 10, PointerButton.Right);
        t.Host.PointerDown(10, 10, PointerButton.Right);
        t.Host.MovePointer(10, 10);
        t.Host.Wheel(0f);
        t.Host.Step();
        Assert.Equal(
            [InputEvent.KeyDown(Key.A), InputEvent.PointerMove(new Vector2(10, 10)), InputEvent.PointerDown(PointerButton.Right, new Vector2(10, 10))],
            input.Events);
        Assert.True(input.IsButtonHeld(PointerButton.Right));
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void TypedTextKeepsCharactersBeyondTheBasicPlane()
    {
        using var t = new TestHost();
        t.Host.Type("a😀é");
        Assert.Equal("a😀é", new string([.. t.World.Input.TypedCharacters]));
        Assert.Equal(3, t.World.Input.Events.Count);
    }

    [Theory]
    [InlineData(Key.A, "A")]
    [InlineData(Key.D7, "7")]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.LeftShift, "Left Shift")]
    [InlineData(Key.Keypad5, "Keypad 5")]
    [InlineData(Key.PageUp, "Page Up")]
    [InlineData(Key.KeypadEnter, "Keypad Enter")]
    public void KeysHaveReadableNames(Key key, string name) => Assert.Equal(name, KeyNames.Of(key));

    [Fact]
    public void EveryKeyHasItsOwnName()
    {
        string[] names = [.. Enum.GetValues<Key>().Select(KeyNames.Of)];
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(names, string.IsNullOrWhiteSpace);
    }

    [Theory]
    [InlineData(InputEventKind.PointerDown, "Right down at 12, 34")]
    [InlineData(InputEventKind.KeyDown, "Key down Left Control")]
    [InlineData(InputEventKind.Text, "Text 'é' (U+00E9)")]
    [InlineData(InputEventKind.Wheel, "Wheel 0, -1.5 at 12, 34")]
    public void EventsDescribeThemselvesForAPerson(InputEventKind kind, string text)
    {
        var at = new Vector2(12, 34);
        InputEvent e = kind switch
        {
            InputEventKind.PointerDown => InputEvent.PointerDown(PointerButton.Right, at),
            InputEventKind.KeyDown => InputEvent.KeyDown(Key.LeftControl),
            InputEventKind.Text => InputEvent.Text('é'),
            InputEventKind.Wheel => InputEvent.WheelTurn(new Vector2(0, -1.5f), at),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(text, e.ToString());
    }
}
