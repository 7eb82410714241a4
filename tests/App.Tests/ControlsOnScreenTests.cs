using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using Nonogram.Testing;

namespace App.Tests;

/// <summary>
/// At every shape of window, every control of the level panel, its bar, the banner and the entry
/// panel lies inside the window, apart from the others, and takes the pointer at its middle.
/// </summary>
public sealed class ControlsOnScreenTests : IDisposable
{
    private readonly LogCapture m_log = new(quiet: true);

    public void Dispose() => m_log.Dispose();

    /// <summary>Window sizes (portrait, square, nearly square both ways, landscape, small) and the returning player's level.</summary>
    public static TheoryData<int, int, int> Windows() => new()
    {
        { 410, 728, 105 },
        { 540, 960, 64 },
        { 700, 728, 105 },
        { 728, 700, 64 },
        { 800, 800, 105 },
        { 760, 900, 64 },
        { 600, 800, 105 },
        { 1000, 1000, 64 },
        { 1000, 900, 105 },
        { 1280, 1024, 64 },
        { 1024, 1280, 105 },
        { 1366, 768, 105 },
        { 1920, 1080, 64 },
        { 800, 600, 105 },
        { 270, 480, 64 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_of_the_board_its_bar_the_banner_and_the_entry_lies_in_the_window_apart_and_reachable(int width, int height, int level)
    {
        using var run = new GameRun(host => host.Resize(width, height));
        Assert.Equal((width, height), (run.World.ScreenWidth, run.World.ScreenHeight));

        // A fresh install: the tutorial's board, once its welcome is closed. The tutorial's Skip
        // stands where the level panel's settings button stands, over it.
        Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is not null && run.Find(UIID.LevelPanel) is not null, 2));
        run.Tap(UIID.GuidePanel, "Welcome/Card/Ok");
        run.Host.Advance(1);
        var tutorial = (LevelPanel)run.Find(UIID.LevelPanel)!;
        RectF skip = ScreenRect(run, run.Find(UIID.GuidePanel)!.SceneObject.Find("Skip")!);
        Assert.True(skip.Contains(Middle(ScreenRect(run, tutorial.SceneObject.Find("Settings")!))), $"the tutorial's Skip at {skip} stands off the settings button");
        AssertOnScreen(run, $"the tutorial at {width} x {height}", Board(run, tutorial, except: "Settings"), least: 7);

        // A returning player's board, from the entry panel.
        SaveDataMgr.S.GetUserData().CurrentLevel = level;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        run.Host.Step();
        run.Restart();
        Assert.True(run.RunUntil(() => run.Find(UIID.EnterPanel) is not null, 2));
        run.Host.Advance(1);
        AssertOnScreen(run, $"the entry at {width} x {height}", [.. Buttons(run, UIID.EnterPanel, except: null)], least: 2);
        run.Tap(UIID.EnterPanel, "NewGame/NewGameBtn");
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is not null, 1));
        run.Host.Advance(1);
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        Assert.Equal(level, board.LevelConfig!.Id);
        AssertOnScreen(run, $"level {level} at {width} x {height}", Board(run, board, except: null), least: 8);
    }

    // What a player must see and reach on the board's screen: the bar's buttons, the level
    // panel's, its hearts, the board with its clues (reached at its corner cells) and the banner.
    private static Part[] Board(GameRun run, LevelPanel panel, string? except)
    {
        LevelMap map = panel.CurrentMap!;
        IEnumerable<RectF> board = map.LevelTiles.Cast<Component>().Concat(map.LineTitles).Concat(map.RowTitles).Select(c => ScreenRect(run, c.SceneObject));
        int n = map.lineCount;
        SceneObject[] corners = [.. map.LevelTiles.Where(t => (t.Line == 0 || t.Line == n - 1) && (t.Row == 0 || t.Row == n - 1)).Select(t => t.SceneObject)];
        Assert.Equal(4, corners.Length);
        return
        [
            .. Buttons(run, UIID.MainPanel, except: null),
            .. Buttons(run, UIID.LevelPanel, except),
            new Part("hearts", Union(panel.Hearts.Select(h => ScreenRect(run, h))), []),
            new Part("board", Union(board), corners),
            new Part("banner", ScreenRect(run, run.World.Roots.Single(r => r.Name == "[AdBanner]").Find("Strip")!), []),
        ];
    }

    // The panel's buttons and switches that are shown, each reached at its middle.
    private static IEnumerable<Part> Buttons(GameRun run, UIID id, string? except)
    {
        var selectables = new List<Selectable>();
        run.Find(id)!.SceneObject.GetComponentsInChildren(selectables);
        foreach (Selectable s in selectables.Where(s => s.IsActiveAndEnabled && s.SceneObject.Name != except))
        {
            yield return new Part(s.SceneObject.Path, ScreenRect(run, s.SceneObject), [s.SceneObject]);
        }
    }

    private static void AssertOnScreen(GameRun run, string what, Part[] parts, int least)
    {
        run.Host.Step();
        Assert.True(parts.Length >= least, $"{what}: only {parts.Length} controls");
        var window = new RectF(0, 0, run.World.ScreenWidth, run.World.ScreenHeight);
        UiSystem ui = UiSystem.For(run.World);
        foreach (Part part in parts)
        {
            RectF r = part.Rect;
            Assert.True(r.Width > 0 && r.Height > 0, $"{what}: the {part.Name} is empty");
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f, $"{what}: the {part.Name} at {r} is off the window");
            foreach (SceneObject target in part.Targets)
            {
                Graphic? hit = ui.Raycast(Middle(ScreenRect(run, target)), out _);
                Assert.True(Within(hit?.SceneObject, target), $"{what}: a press on the middle of '{target.Path}' reaches '{hit?.SceneObject.Path}'");
            }
        }

        for (int i = 0; i < parts.Length; i++)
        {
            for (int j = i + 1; j < parts.Length; j++)
            {
                Assert.False(Overlaps(parts[i].Rect, parts[j].Rect), $"{what}: the {parts[i].Name} at {parts[i].Rect} overlaps the {parts[j].Name} at {parts[j].Rect}");
            }
        }
    }

    private static bool Within(SceneObject? obj, SceneObject ancestor)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static RectF ScreenRect(GameRun run, SceneObject obj) => RectTransform.Of(obj).ScreenRect(run.World.ScreenHeight);

    private static Vector2 Middle(RectF r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    private static RectF Union(IEnumerable<RectF> rects)
    {
        RectF[] all = [.. rects];
        float left = all.Min(r => r.X), top = all.Min(r => r.Y);
        return new RectF(left, top, all.Max(r => r.Right) - left, all.Max(r => r.Bottom) - top);
    }

    // Rectangles that share less than a pixel's sliver (rounded layouts touch) do not overlap.
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    private sealed record Part(string Name, RectF Rect, SceneObject[] Targets);
}
