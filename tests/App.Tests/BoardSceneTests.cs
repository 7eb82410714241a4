/*
 * Checks the board sandbox in two ways: headless, where taps and layout are read straight from the
 * scene objects, and in the real program, where a screenshot is compared with points worked out
 * headless beforehand. OpenBoard builds the scene from command-line options after clearing the
 * shared singletons, and OpenLevel7 adds the panel and a cell to tap. The layout test measures the
 * sandbox's own controls against the level panel's in windows of several shapes, then turns the
 * window back to portrait.
 */
using System.Numerics;
using App.Board;
using Engine.Drawing;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The board sandbox headless and in the real window.</summary>
public sealed class BoardSceneTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs from sharing a folder. Only the window test writes here, so
    /// Dispose checks that the folder exists before deleting it.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-board-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        UIDataTable.Clear();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>Level 7 (10 x 10) headless, built as the program builds "--scene board --level 7": the panel, and the window point of its first filled cell in a line with empty cells.</summary>
    private static (LevelPanel Panel, LevelTile Cell, Vector2 At) OpenLevel7(TestHost t)
    {
        // Cells that are already sure when the level opens are passed over, so a tap on the chosen
        // one has a visible effect. The point is the centre of its rectangle in window pixels, the
        // units that taps and the real mouse take.
        OpenBoard(t, "--scene", "board", "--level", "7");
        var panel = (LevelPanel)UIMgr.S!.FindPanel(UIID.LevelPanel)!;
        LevelTile cell = panel.CurrentMap!.LevelTiles.First(c => c.AnswerType == InputType.Square && !c.BeSure);
        RectF r = RectTransform.Of(cell.SceneObject).ScreenRect(t.World.ScreenHeight);
        return (panel, cell, new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
    }

    private static void OpenBoard(TestHost t, params string[] args)
    {
        // These are static and outlive a test host, so they are cleared before the scene is built;
        // otherwise a level or save left by an earlier board could decide what opens here.
        FileMgr.ResetInstance();
        UIDataTable.Clear();
        SaveDataMgr.ResetInstance();
        LevelMgr.ResetInstance();
        Assert.True(SceneCatalog.TryBuild("board", t.World, CommandLine.Parse(args, out _)));
        t.Host.StepFrames(2);
    }

    /// <summary>
    /// Builds two boards one after the other in the same process, the first on level 9, so a level
    /// remembered in static state would show up in the second. Both the sandbox's number and the
    /// panel's loaded level are checked, as the two could disagree.
    /// </summary>
    [Fact]
    public void WithoutALevelTheSandboxOpensTheDefaultOneEveryTime()
    {
        // Once a level was asked for, a later board without one still opens the default.
        using (var first = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets")))
        {
            OpenBoard(first, "--scene", "board", "--level", "9");
            Assert.Equal(9, first.World.FindComponent<BoardSandbox>()!.Level);
        }

        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        OpenBoard(t, "--scene", "board");
        Assert.Equal(BoardScene.DefaultLevel, t.World.FindComponent<BoardSandbox>()!.Level);
        Assert.Equal(BoardScene.DefaultLevel, ((LevelPanel)UIMgr.S!.FindPanel(UIID.LevelPanel)!).LevelConfig!.Id);
    }

    [Fact]
    public void HeadlessTheSandboxOpensTheChosenLevelAndItsButtonsMoveToTheNext()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        (LevelPanel panel, LevelTile cell, Vector2 at) = OpenLevel7(t);
        Assert.Equal(10, panel.CurrentMap!.lineCount);
        t.Host.Tap(at.X, at.Y);
        t.Host.Step();
        Assert.True(cell.BeSure);

        // "Next": 60 + 2 * (300 + 30) + 150 across, 140 + 55 down, in canvas units (half in the window).
        t.Host.Click((60 + (2 * 330) + 150) / 2f, (140 + 55) / 2f);
        t.Host.Step();
        Assert.Equal(8, panel.LevelConfig!.Id);
        // The same panel object now holds level 8. Crossed cells may already be sure on a fresh
        // board, so only sure filled cells would show that the tap on level 7 was carried over.
        Assert.DoesNotContain(panel.CurrentMap!.LevelTiles, c => c.BeSure && c.AnswerType == InputType.Square);
    }

    /// <summary>
    /// The headless board supplies three points: the cell to click, an untouched open cell and an
    /// unfinished clue. The program is then started on the same level, clicked at the first point,
    /// and its screenshot is read at all three.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheWindowShowsALevelInProgressWithItsClueColoursAndTheCellFilledWhereItWasClicked(string backend)
    {
        Vector2 at;
        Vector2 clue;
        Vector2 open;
        using (var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets")))
        {
            (LevelPanel panel, LevelTile cell, at) = OpenLevel7(t);
            // Outside the line and row that stay lit under the pointer after the click.
            LevelTile other = panel.CurrentMap!.LevelTiles.First(c => !c.BeSure && c.Line != cell.Line && c.Row != cell.Row);
            RectF o = RectTransform.Of(other.SceneObject).ScreenRect(t.World.ScreenHeight);
            // Three pixels in from the corner is inside the cell but clear of its border.
            open = new Vector2(o.X + 3, o.Y + 3);
            // A finished clue, or the one on the clicked line, may have another background, so
            // neither is used. The sample is taken near the clue's top right corner to keep off
            // its numbers.
            LevelTitle lineClue = panel.CurrentMap.LineTitles.First(l => l.Index != cell.Line && !l.IsComplete);
            RectF c = RectTransform.Of(lineClue.SceneObject).ScreenRect(t.World.ScreenHeight);
            clue = new Vector2(c.X + c.Width - 2, c.Y + 2);
        }

        string shot = Path.Combine(m_dir, "board.png");
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            // The press waits until the board has surely loaded, even on a busy machine's first launch.
            $"sleep 2.5; xdotool mousemove --window $wid {at.X:F0} {at.Y:F0} mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.4",
            "--backend", backend, "--scene", "board", "--level", "7", "--screenshot", shot, "--frames", "480", "--mute", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);

        PngImage image = PngImage.Load(shot);
        // The points come from the headless window, so they name the same pixels only if the
        // picture has this size.
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.Equal((Palette.Filled.R, Palette.Filled.G, Palette.Filled.B), image[(int)at.X, (int)at.Y]);
        Assert.Equal(((byte)255, (byte)255, (byte)255), image[(int)open.X, (int)open.Y]);
        Assert.Equal((LevelTitle.BackgroundOpen.R, LevelTitle.BackgroundOpen.G, LevelTitle.BackgroundOpen.B), image[(int)clue.X, (int)clue.Y]);
    }

    /// <summary>
    /// The sandbox's buttons and title against the level panel's board, clues and buttons, in
    /// landscape windows (wide, 1366 x 768 and 800 x 600 screens less a title bar, nearly square) and
    /// in portrait, on the tallest clues (level 40, 15 x 15) and the widest board (level 6, 5 x 5).
    /// </summary>
    [Theory]
    [InlineData(1366, 728, 40)]
    [InlineData(800, 560, 40)]
    [InlineData(1001, 1000, 40)]
    [InlineData(1920, 1040, 6)]
    [InlineData(800, 560, 6)]
    [InlineData(540, 960, 40)]
    [InlineData(410, 728, 6)]
    public void TheSandboxsButtonsAndTitleStayClearOfTheBoardItsCluesAndThePanelsButtons(int width, int height, int level)
    {
        using var t = new TestHost(width, height, Path.Combine(AppContext.BaseDirectory, "assets"));
        OpenBoard(t, "--scene", "board", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        t.Host.StepFrames(2);
        BoardSandbox sandbox = t.World.FindComponent<BoardSandbox>()!;
        var panel = (LevelPanel)UIMgr.S!.FindPanel(UIID.LevelPanel)!;
        float screenHeight = t.World.ScreenHeight;
        // The bar layout is expected whenever the window is wider than tall, even by one pixel as
        // at 1001 x 1000.
        Assert.Equal(width > height, sandbox.InBar);

        var own = sandbox.Buttons.Select(b => ("button " + b.SceneObject.Name, b.ScreenRect(screenHeight))).ToList();
        RectF titleBox = sandbox.Title!.RectTransform.ScreenRect(screenHeight);
        // The title is measured by its drawn text, not its box, which may be wider. The world
        // scale turns canvas units into pixels. Text starts at the box's left edge in the bar and
        // is centred otherwise: 200 pixels of text in a box centred on 270 starts at 170.
        float unit = sandbox.Title.RectTransform.WorldScale.X;
        float ink = sandbox.Title.PreferredWidth * unit;
        float inkLeft = sandbox.InBar ? titleBox.X : titleBox.Center.X - (ink / 2f);
        own.Add(("the title", new RectF(inkLeft, titleBox.Y, ink, titleBox.Height)));

        var buttons = new List<Button>();
        panel.SceneObject.GetComponentsInChildren(buttons);
        var theirs = panel.CurrentMap!.LevelTiles.Select(c => ("a cell", RectTransform.Of(c.SceneObject).ScreenRect(screenHeight)))
            .Concat(panel.CurrentMap.LineTitles.Concat(panel.CurrentMap.RowTitles).Select(c => ("a clue", RectTransform.Of(c.SceneObject).ScreenRect(screenHeight))))
            .Concat(buttons.Select(b => ("the panel's " + b.SceneObject.Name, RectTransform.Of(b.SceneObject).ScreenRect(screenHeight))))
            .ToList();
        var window = new RectF(0f, 0f, width, height);
        foreach ((string what, RectF rect) in own)
        {
            // The intersection is as wide as the control only when nothing sticks out at the
            // sides: a 150 pixel button with 10 pixels outside leaves 140 and fails. The half
            // pixel allows for rounding.
            Assert.True(window.Intersect(rect).Width >= rect.Width - 0.5f, $"{what} {rect} leaves the {width} x {height} window");
            foreach ((string other, RectF them) in theirs)
            {
                RectF overlap = rect.Intersect(them);
                // Rectangles that merely touch, or overlap by up to half a pixel in either
                // direction, pass.
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{what} {rect} overlaps {other} {them} in a {width} x {height} window");
            }
        }

        // Where they stand, the buttons take a tap: "Next" opens the next level.
        Vector2 next0 = sandbox.Buttons[2].ScreenRect(screenHeight).Center;
        t.Host.Tap(next0.X, next0.Y);
        t.Host.StepFrames(2);
        Assert.Equal(level + 1, sandbox.Level);

        // Turned back to portrait, the strip is where the scene built it.
        t.Host.Resize(540, 960);
        t.Host.StepFrames(2);
        Assert.False(sandbox.InBar);
        float scale = 540f / 1080f;
        RectF next = sandbox.Buttons[2].ScreenRect(t.World.ScreenHeight);
        // At half scale, with buttons 300 x 110 canvas units, "Next" is expected at (360, 70) and
        // 150 x 55 pixels in size.
        Assert.Equal(new RectF((60 + (2 * (BoardScene.ButtonWidth + 30))) * scale, 140 * scale, BoardScene.ButtonWidth * scale, BoardScene.ButtonHeight * scale), next);
    }
}
