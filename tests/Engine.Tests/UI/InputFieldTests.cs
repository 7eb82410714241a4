using Engine.InputSystem;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    private static (InputField Field, List<string> Changes, List<string> Ends) Make(RectTransform canvas, InputContentType type = InputContentType.Standard)
    {
        Image box = Ui.ImageBox(canvas, "field", 0, 0, 400, 100);
        InputField field = box.SceneObject.AddComponent<InputField>();
        field.ContentType = type;
        field.TextComponent = Ui.Box(box.RectTransform, "text", 10, 10, 380, 80).Add<Text>();
        field.Placeholder = Ui.Box(box.RectTransform, "hint", 10, 10, 380, 80).Add<Text>();
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        return (field, changes, ends);
    }

    [Fact]
    public void AClickFocusesTypingInsertsAtTheCaretAndEnterEndsTheEdit()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        (InputField field, List<string> changes, List<string> ends) = Make(canvas);
        t.Host.Step();

        t.Host.Type("ignored");
        Assert.Equal("", field.Text);

        t.Host.Tap(50, 25);
        Assert.True(field.IsFocused);
        Assert.False(field.Placeholder!.Enabled);
        t.Host.Type("héllo");
        t.Host.PressKey(Key.Left);
        t.Host.PressKey(Key.Backspace);
        t.Host.Type("L");
        Assert.Equal("hélLo", field.Text);
        Assert.Equal("hélLo", field.TextComponent!.Value);
        Assert.Equal(["h", "hé", "hél", "héll", "héllo", "hélo", "hélLo"], changes);
        Assert.Empty(ends);

        // The caret bar stands after the character before the caret while the field has the keyboard.
        Assert.NotNull(field.TextComponent.SceneObject.FindChild("Caret"));

        t.Host.PressKey(Key.End);
        t.Host.Type("!");
        field.CaretPosition = 99;
        t.Host.PressKey(Key.Backspace);
        Assert.Equal("hélLo", field.Text);

        t.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["hélLo"], ends);
    }

    [Fact]
    public void KeysAndTextOfOneFrameEditInTheOrderTheyCame()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        (InputField field, _, List<string> ends) = Make(canvas);
        t.Host.Step();
        t.Host.Tap(50, 25);

        t.Host.Send(InputEvent.Text('a'));
        t.Host.Send(InputEvent.Text('b'));
        t.Host.KeyDown(Key.Backspace);
        t.Host.KeyUp(Key.Backspace);
        t.Host.Send(InputEvent.Text('c'));
        t.Host.KeyDown(Key.KeypadEnter);
        t.Host.Send(InputEvent.Text('d'));
        t.Host.Step();
        Assert.Equal("ac", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["ac"], ends);
    }

    [Fact]
    public void IntegerContentTakesDigitsAndALeadingMinusOnly()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        (InputField field, _, List<string> ends) = Make(canvas, InputContentType.IntegerNumber);
        t.Host.Step();
        t.Host.Tap(50, 25);
        t.Host.Type("-1a2-3.");
        Assert.Equal("-123", field.Text);

        field.Text = "4x5";
        Assert.Equal("45", field.Text);

        // A press elsewhere ends the edit too.
        t.Host.Tap(500, 900);
        Assert.False(field.IsFocused);
        Assert.Equal(["45"], ends);
        Assert.Equal(45, int.Parse(field.Text, System.Globalization.CultureInfo.InvariantCulture));
    }
}
