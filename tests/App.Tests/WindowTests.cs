using App.Scenes;
using Engine;
using Nonogram.Testing;

namespace App.Tests;

/// <summary>The real window, under a virtual screen where there is no display.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>The built program, and the published native one when it has been made.</summary>
    public static TheoryData<string> Builds()
    {
        var builds = new TheoryData<string> { "plain" };
        if (ProgramRunner.PublishedProgram is not null)
        {
            builds.Add("published");
        }

        return builds;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void TheTitleSceneScreenshotShowsTheGridWhereItBelongs(string build)
    {
        string shot = Path.Combine(m_dir, "title.png");
        string? program = build == "published" ? ProgramRunner.PublishedProgram : null;
        (int exit, string output) = ProgramRunner.Run(program, window: true, withoutDisplay: false, "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Where the title scene lays out its grid and title in a window of this size.
        (RectF grid, RectF title) = LayoutOfTheTitleScene(image.Width, image.Height);
        int left = (int)grid.X, top = (int)grid.Y, cell = (int)(grid.Width / TitleGrid.Size);
        var background = image[5, 5];
        Assert.Equal((0xF5, 0xF1, 0xE8), background);
        for (int row = 0; row < TitleGrid.Size; row++)
        {
            for (int column = 0; column < TitleGrid.Size; column++)
            {
                Assert.Equal((255, 255, 255), image[left + (column * cell) + (cell / 2), top + (row * cell) + (cell / 2)]);
            }
        }

        // Grid lines are dark; the space above the grid is background except where the title has ink.
        Assert.True(IsDark(image[left + 1, top + (cell / 2)]));
        Assert.True(IsDark(image[left + cell, top + (cell / 2)]));
        Assert.Equal(background, image[5, top - 10]);
        int titleInk = 0, inkLeft = image.Width, inkRight = -1;
        for (int y = (int)title.Y; y < (int)title.Bottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (IsDark(image[x, y]))
                {
                    titleInk++;
                    inkLeft = Math.Min(inkLeft, x);
                    inkRight = Math.Max(inkRight, x);
                }
            }
        }

        Assert.True(titleInk > 500, $"the title should have ink, found {titleInk} dark pixels");

        // The window draws text at the size the engine measured it: the title's ink fills its
        // measured, centred box rather than a smaller one.
        Assert.InRange(inkRight - inkLeft, title.Width * 0.9f, title.Width * 1.02f);
        Assert.InRange((inkLeft + inkRight) / 2f, title.Center.X - 8, title.Center.X + 8);
    }

    [Fact]
    public void WithoutADisplayTheWindowFailsWithOneClearLine()
    {
        (int exit, string output) = ProgramRunner.Run(window: true, withoutDisplay: true, "--frames", "1", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.Equal(1, exit);
        Assert.Equal("nonogram: No window could be opened: no display is available. Set DISPLAY, run under xvfb-run, or use --headless.", output.Trim());
    }

    /// <summary>The grid and the title's measured box, as the program lays them out headless at this size.</summary>
    private static (RectF Grid, RectF Title) LayoutOfTheTitleScene(int width, int height)
    {
        using var t = new TestHost(width, height, Path.Combine(AppContext.BaseDirectory, "assets"));
        TitleGrid grid = TitleScene.Build(t.World);
        t.Host.Step();
        DrawCommand title = t.Host.Display.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        return (grid.GridRect, title.Rect);
    }

    private static bool IsDark((byte R, byte G, byte B) c) => c.R < 140 && c.G < 140 && c.B < 140;
}
