using Engine.Drawing;
using Engine.UI;
using MainGame.Defines;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The keyboard's focus ring as the window draws it, on the tutorial's first card.</summary>
public sealed class KeyboardFocusWindowTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-focus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void ThreeTabsRingTheWelcomeCardsButtonInBlueApartFromItsOwnBlue(string backend)
    {
        string shot = Path.Combine(m_dir, "focus.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "sleep 2.5; xdotool key --window $wid Tab; sleep 0.2; xdotool key --window $wid Tab; sleep 0.2; xdotool key --window $wid Tab; sleep 0.5",
            "--backend", backend, "--screenshot", shot, "--frames", "300", "--mute", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        // Where the card's button lies in a window of the screenshot's size, laid out headless; Tab goes Back, Skip, it.
        PngImage image = PngImage.Load(shot);
        RectF ok;
        float radius;
        using (var run = new GameRun(host => host.Resize(image.Width, image.Height)))
        {
            Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is not null, 2));
            run.Host.StepFrames(30);
            Engine.Scene.SceneObject button = run.Find(UIID.GuidePanel)!.SceneObject.Find("Welcome/Card/Ok")!;
            ok = RectTransform.Of(button).ScreenRect(run.World.ScreenHeight);

            // Its rounded face: a sliced sprite whose corners are as round as its border is wide.
            Image face = button.GetComponent<Image>()!;
            Assert.Equal(ImageType.Sliced, face.Type);
            radius = face.Sprite!.Border.X * face.RectTransform.WorldScale.X;
        }

        var blue = (Palette.Filled.R, Palette.Filled.G, Palette.Filled.B);
        int x = (int)ok.Center.X;
        float ring = KeyboardFocus.RingGap + (KeyboardFocus.RingThickness / 2f);

        // Above and below the button, and left and right of it: the ring, then the white halo, then the button's own blue.
        (int X, int Y)[] ringAt = [(x, (int)(ok.Y - ring)), (x, (int)(ok.Bottom + ring)), ((int)(ok.X - ring), (int)ok.Center.Y), ((int)(ok.Right + ring), (int)ok.Center.Y)];
        Assert.All(ringAt, p => Assert.Equal(blue, image[p.X, p.Y]));
        Assert.Equal((255, 255, 255), image[x, (int)(ok.Y - 1.5f)]);
        Assert.Equal(blue, image[x, (int)(ok.Y + 4f)]);

        // At the corners the ring goes round the button's rounded corner, at the same distance: on
        // the corner's diagonal, not at the corner of a square round it, which shows the card's white.
        float diagonal = (radius + ring) / MathF.Sqrt(2f);
        foreach ((float cx, float cy, float sx, float sy) in new[] { (ok.X + radius, ok.Y + radius, -1f, -1f), (ok.Right - radius, ok.Bottom - radius, 1f, 1f) })
        {
            (byte r, byte g, byte b) = image[(int)(cx + (sx * diagonal)), (int)(cy + (sy * diagonal))];
            Assert.True(Math.Abs(r - blue.R) + Math.Abs(g - blue.G) + Math.Abs(b - blue.B) < 60, $"the ring's corner shows ({r}, {g}, {b})");
            Assert.Equal((255, 255, 255), image[(int)(sx < 0 ? ok.X - ring : ok.Right + ring), (int)(sy < 0 ? ok.Y - ring : ok.Bottom + ring)]);
        }
    }
}
