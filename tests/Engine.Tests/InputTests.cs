/*
 * Checks how raw key, pointer and text events become the state that a frame sees. Events sent to
 * the host are queued, and the next frame sorts them into InputState, which drops those that
 * change nothing and answers whether a key is pressed, held, repeated or released. The last test
 * works without a host: it feeds a KeyRepeater and an InputState by hand, so that it controls the
 * time of each poll.
 */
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
        // TapKey runs a frame itself, which is why the state is read without a Step. Down and up
        // fall into the same frame, so the key counts as both pressed and released but not as
        // held.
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
        // The second frame separates the two states: pressed lasts for the frame of the key down
        // only, held lasts until the key goes up.
        t.Host.Step();
        Assert.True(input.IsKeyHeld(Key.LeftShift));
        Assert.False(input.IsKeyPressed(Key.LeftShift));
    }

    [Fact]
    public void EventsThatChangeNothingAreDroppedSoEachChangeIsSeenOnce()
    {
        using var t = new TestHost();
        InputState input = t.World.Input;
        // Of these seven events three remain. The second A, the release of B that was never down,
        // the second right press, the move to the same place and the zero wheel turn are dropped,
        // while the first press at a new position adds a pointer move ahead of itself.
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
        // PointerHeld stays false while only the right button is down.
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void TypedTextKeepsCharactersBeyondTheBasicPlane()
    {
        using var t = new TestHost();
        t.Host.Type("a😀é");
        Assert.Equal("a😀é", new string([.. t.World.Input.TypedCharacters]));
        // The emoji takes two UTF-16 units, so the string has four chars but gives three events,
        // one for each whole character.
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
        // GetValues lists a value once per enum member, so two members sharing one value would
        // also show up here as a repeated name.
        string[] names = [.. Enum.GetValues<Key>().Select(KeyNames.Of)];
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(names, string.IsNullOrWhiteSpace);
    }

    [Theory]
    [InlineData(InputEventKind.PointerDown, "Right down at 12, 34")]
    [InlineData(InputEventKind.KeyDown, "Key down Left Control")]
    [InlineData(InputEventKind.Text, "Text 'é' (U+00E9)")]
    [InlineData(InputEventKind.Wheel, "Wheel 0, -1.5 at 12, 34")]
    [InlineData(InputEventKind.KeyRepeat, "Key repeat Left Control")]
    public void EventsDescribeThemselvesForAPerson(InputEventKind kind, string text)
    {
        var at = new Vector2(12, 34);
        // Attribute arguments must be constants, so a row names only the kind and the event is
        // built here. A row with a new kind needs its own arm.
        InputEvent e = kind switch
        {
            InputEventKind.PointerDown => InputEvent.PointerDown(PointerButton.Right, at),
            InputEventKind.KeyDown => InputEvent.KeyDown(Key.LeftControl),
            InputEventKind.Text => InputEvent.Text('é'),
            InputEventKind.Wheel => InputEvent.WheelTurn(new Vector2(0, -1.5f), at),
            InputEventKind.KeyRepeat => InputEvent.KeyRepeat(Key.LeftControl),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(text, e.ToString());
    }

    [Fact]
    public void ARepeatOfAHeldKeyIsSeenAsARepeatWithoutTheKeyGoingUp()
    {
        using var t = new TestHost();
        InputState input = t.World.Input;
        t.Host.KeyDown(Key.Left);
        t.Host.Step();
        t.Host.Send(InputEvent.KeyRepeat(Key.Left));
        t.Host.Send(InputEvent.KeyRepeat(Key.Left));
        t.Host.Step();
        // Both repeats are kept, unlike a second key down, since a repeat reports on a held key
        // and changes no state.
        Assert.Equal([InputEvent.KeyRepeat(Key.Left), InputEvent.KeyRepeat(Key.Left)], input.Events);
        Assert.True(input.IsKeyRepeated(Key.Left));
        Assert.True(input.IsKeyPressedOrRepeated(Key.Left));
        Assert.False(input.IsKeyPressed(Key.Left));
        Assert.False(input.IsKeyReleased(Key.Left));
        Assert.True(input.IsKeyHeld(Key.Left));

        // Once up, a late repeat is dropped: it changes nothing held.
        t.Host.KeyUp(Key.Left);
        t.Host.Send(InputEvent.KeyRepeat(Key.Left));
        // The right arrow key was never down, so its repeat is dropped just like the late one of
        // the left.
        t.Host.Send(InputEvent.KeyRepeat(Key.Right));
        t.Host.Step();
        Assert.Equal([InputEvent.KeyUp(Key.Left)], input.Events);
        Assert.False(input.IsKeyRepeated(Key.Left));

        t.Host.KeyDown(Key.Up);
        t.Host.Send(InputEvent.KeyRepeat(Key.Up));
        t.Host.Step();
        // Consuming hides the press and the repeat from later readers in this frame, but the key
        // is still physically down and stays held.
        input.ConsumeKey(Key.Up);
        Assert.False(input.IsKeyPressedOrRepeated(Key.Up));
        Assert.True(input.IsKeyHeld(Key.Up));
    }

    // A script of a keyboard polled by a backend without repeats: at each time (seconds) a key goes
    // down ("+A"), up ("-A"), or the backend polls ("."); the repeats each poll sends, by key.
    [Theory]
    [InlineData("0 +A; 0.39 .", "")]
    [InlineData("0 +A; 0.4 .", "A")]
    [InlineData("0 +A; 0.4 .; 0.42 .; 0.4334 .; 0.45 .; 0.467 .", "A; ; A; ; A")]
    [InlineData("0 +A; 0.3 -A; 0.5 .", "")]
    [InlineData("0 +A; 0.2 +B; 0.5 .; 0.61 .", "; B")]
    [InlineData("0 +A; 0.2 +B; 0.3 -B; 0.7 .", "")]
    [InlineData("0 +LeftShift; 1 .", "")]
    [InlineData("0 +A; 0.1 +LeftShift; 0.4 .", "A")]
    [InlineData("0 +Right; 5 .; 5.01 .", "Right Right Right Right; ")]
    public void HeldKeysRepeatAfterTheDelayAtTheRateOnlyTheLastPressedOne(string script, string expected)
    {
        // The rows fix the first repeat at 0.4 seconds after the press and later ones about 1/30
        // second apart: with A down at 0, the polls at 0.4, 0.4334 and 0.467 send one each, those
        // at 0.42 and 0.45 none. A newer key takes over with its own delay, so B pressed at 0.2 is
        // due at 0.6, and releasing B does not bring A back. Shift neither repeats nor takes over.
        var repeater = new KeyRepeater();
        var input = new InputState();
        var polls = new List<string>();
        foreach (string step in script.Split("; "))
        {
            string[] parts = step.Split(' ');
            double at = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            string what = parts[1];
            if (what == ".")
            {
                // A late poll catches up only in part: the one at 5 seconds sends four repeats and
                // the one 0.01 seconds later none, so the rest of the backlog is discarded.
                repeater.Poll(at, input);
                // BeginFrame must follow Poll, because it turns the queued events into the ones
                // readable below.
                input.BeginFrame();
                // A poll without repeats adds an empty string, which keeps its place in the
                // result, as in "; B".
                polls.Add(string.Join(' ', input.Events.Where(e => e.Kind == InputEventKind.KeyRepeat).Select(e => e.Key.ToString())));
                continue;
            }

            Key key = Enum.Parse<Key>(what[1..]);
            if (what[0] == '+')
            {
                // The key down goes to the input state as well as to the repeater, since the state
                // drops repeats of a key that is not held.
                input.Enqueue(InputEvent.KeyDown(key));
                repeater.Press(key, at);
            }
            else
            {
                input.Enqueue(InputEvent.KeyUp(key));
                repeater.Release(key);
            }
        }

        Assert.Equal(expected, string.Join("; ", polls));
    }
}
