/*
 * Feeds pointer and key input to the "input" sandbox scene through a test host, then checks the
 * sandbox's event list, log, status text, button lamps and marker against what was sent.
 */
using App.Scenes;
using Engine.InputSystem;
using Nonogram.Testing;
using VarnokFramework.UI;

namespace App.Tests;

public sealed class InputSceneTests
{
    [Fact]
    public void TheSandboxNamesEachEventAndShowsWhatIsHeld()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        Assert.True(SceneCatalog.TryBuild("input", t.World));
        InputSandbox sandbox = t.World.FindComponent<InputSandbox>()!;
        t.Host.Step();

        // A right click and a key tap, each inside one frame, as a quick hand makes them.
        t.Host.Click(100, 200, PointerButton.Right);
        t.Host.TapKey(Key.F5);
        // The slice drops each entry's first seven characters, so only the wording is compared;
        // the click alone must give three entries, in order, with nothing recorded before them.
        Assert.Equal(
            ["Move to 100, 200", "Right down at 100, 200", "Right up at 100, 200", "Key down F5", "Key up F5"],
            sandbox.Recent.Select(line => line[7..]));
        Assert.Contains("Key up F5", sandbox.Log!.Value, StringComparison.Ordinal);

        t.Host.PointerDown(300, 400, PointerButton.Middle);
        t.Host.KeyDown(Key.LeftShift);
        t.Host.Step();
        // The right button and F5 are already up, so only the two inputs still down may be listed.
        Assert.Equal("Pointer 300, 400\nButtons held: Middle\nKeys held: Left Shift", sandbox.Status!.Value);
        Assert.Equal(Palette.Filled, sandbox.ButtonLamps[(int)PointerButton.Middle].Color);
        Assert.NotEqual(Palette.Filled, sandbox.ButtonLamps[(int)PointerButton.Left].Color);
        Assert.Equal(300f, sandbox.Marker!.ScreenRect(960).Center.X, 1);

        // Only the last twenty stay.
        for (int i = 0; i < 30; i++)
        {
            // Each tap adds a down and an up: 30 taps make 60 events, well past the limit.
            t.Host.TapKey(Key.A);
        }

        Assert.Equal(InputSandbox.EventsShown, sandbox.Recent.Count);
        Assert.EndsWith("Key up A", sandbox.Recent.Last(), StringComparison.Ordinal);
    }
}
