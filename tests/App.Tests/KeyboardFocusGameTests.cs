using System.Globalization;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Guide;
using Nonogram.Testing;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The game's panels driven by Tab, Shift+Tab and Enter or Space, as a player without a mouse drives them.</summary>
public sealed class KeyboardFocusGameTests : IDisposable
{
    private readonly LogCapture m_log = new(quiet: true);

    public void Dispose() => m_log.Dispose();

    [Theory]
    [InlineData(Key.Enter, false, new[] { "ContinueGame/ContinueBtn", "ContinueGame/RestartBtn", "SettingsBtn", "ContinueGame/ContinueBtn" })]
    [InlineData(Key.Space, true, new[] { "SettingsBtn", "ContinueGame/RestartBtn", "ContinueGame/ContinueBtn", "SettingsBtn", "ContinueGame/RestartBtn" })]
    public void On_the_entry_Tab_goes_through_its_buttons_in_order_and_Enter_or_Space_presses_the_focused_one(Key press, bool backwards, string[] visits)
    {
        const int level = 7;
        using var run = new GameRun();
        SaveDataMgr.S.GetUserData().CurrentLevel = level;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        SaveDataMgr.S.GetGameData().HasSaveData = true;
        SaveDataMgr.S.GetGameData().Level = level;
        SaveDataMgr.S.GetGameData().SetDataDirty();
        run.Host.Step();
        run.Restart();
        AbstractPanel enter = run.Find(UIID.EnterPanel)!;
        string[] order = ["EnterPanel/ContinueGame/ContinueBtn", "EnterPanel/ContinueGame/RestartBtn", "EnterPanel/SettingsBtn"];
        Assert.True(run.RunUntil(() => Order(run).Count == order.Length, 2), string.Join(", ", Order(run)));
        Assert.Equal(order, Order(run));

        // No ring until a key is used; Enter before that presses nothing.
        Assert.Null(Ring(run));
        run.Host.TapKey(press);
        run.Host.StepFrames(2);
        Assert.Same(enter, run.Find(UIID.EnterPanel));

        // Round it goes, forwards with Tab and backwards with Shift+Tab, wrapping at the ends.
        foreach (string visit in visits)
        {
            Focus(run, backwards);
            Assert.Equal("EnterPanel/" + visit, Focused(run));
        }

        RectF ring = Ring(run) ?? throw new InvalidOperationException("no ring drawn");
        RectF button = RectTransform.Of(enter.SceneObject.Find(visits[^1])!).ScreenRect(run.World.ScreenHeight);
        Assert.True(ring.X < button.X && ring.Right > button.Right && ring.Y < button.Y && ring.Bottom > button.Bottom, $"{ring} is not around {button}");

        run.Host.TapKey(press);
        Assert.True(run.RunUntil(() => run.Find(UIID.EnterPanel) is null && run.Find(UIID.LevelPanel) is not null, 2));
        Assert.Equal($"Level {level}", run.Find(UIID.MainPanel)!.SceneObject.Find("TopBar/Level")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void In_a_dialog_the_focus_stays_on_its_buttons_and_not_on_the_frame_it_dims()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is not null, 2));
        run.Tap(UIID.GuidePanel, "Skip");
        run.Host.StepFrames(2);
        Assert.Contains("MainPanel/TopBar/Back", Order(run));
        Assert.Contains("LevelPanel/" + Path(((LevelPanel)run.Find(UIID.LevelPanel)!).SquareSwitch!)[("UIRoot/PanelRoot/LevelPanel/".Length)..], Order(run));

        run.Panels.OpenPanel(UIID.FailedPanel);
        Assert.True(run.RunUntil(() => Order(run).SequenceEqual(["FailedPanel/Card/GetHealth", "FailedPanel/Card/Restart"]), 2), string.Join(", ", Order(run)));

        // Shift+Tab first goes to the last; round it goes, never below the dimming.
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Focus(run, back: true);
            seen.Add(Focused(run));
        }

        Assert.Equal(["FailedPanel/Card/Restart", "FailedPanel/Card/GetHealth", "FailedPanel/Card/Restart", "FailedPanel/Card/GetHealth"], seen);

        // Escape does not close it (it has no back of its own: the game would stand with no heart);
        // the back key asks for a second press to quit, as on any panel without a back.
        run.Host.PressKey(Key.Escape);
        Assert.NotNull(run.Find(UIID.FailedPanel));
        Assert.True(UIMgr.S!.keyCodeTracker!.isWaitingSecondPress);

        Focus(run, back: false);
        Assert.Equal("FailedPanel/Card/Restart", Focused(run));
        run.Host.TapKey(Key.Enter);
        Assert.True(run.RunUntil(() => run.Find(UIID.FailedPanel) is null, 2));
        Assert.Equal(3, SaveDataMgr.S.GetGameData().Health);
    }

    [Fact]
    public void The_tutorials_panels_are_played_by_keyboard_to_the_next_level_with_the_covered_board_skipped()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is not null && run.Find(UIID.LevelPanel) is not null, 2));
        run.Host.Step();
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        var guide = (GuidePanel)run.Find(UIID.GuidePanel)!;

        // The welcome card covers the board: its switches are interactable but not reached.
        Assert.True(board.SquareSwitch!.IsInteractable());
        Assert.Equal(["MainPanel/TopBar/Back", "GuidePanel/Skip", "GuidePanel/Welcome/Card/Ok"], Order(run));
        FocusOn(run, "GuidePanel/Welcome/Card/Ok");
        run.Host.TapKey(Key.Enter);
        Assert.True(run.RunUntil(() => StepOf(guide) == 2, 1));

        // Each step's own move: a switch by keyboard, cells by the pointer (the board's keys are its own).
        (int Step, string Move)[] moves =
        [
            (2, "square"), (3, "1,1 2,1 3,1"), (4, "1,3 2,3 3,3"), (5, "2,0"), (6, "2,4"), (7, "1,0"), (8, "1,2"), (9, "1,4"),
            (10, "cross"), (11, "3,4"), (12, "2,2"), (14, "3,0"), (15, "3,2"),
        ];
        foreach ((int step, string move) in moves)
        {
            Assert.True(run.RunUntil(() => StepOf(guide) == step, 1), $"step {step} never started; at {StepOf(guide)}");
            if (move is "square" or "cross")
            {
                Toggle toggle = move == "square" ? board.SquareSwitch! : board.CrossSwitch!;
                FocusOn(run, "LevelPanel/" + Path(toggle)["UIRoot/PanelRoot/LevelPanel/".Length..]);
                run.Host.TapKey(Key.Space);
                run.Host.Step();
                Assert.Equal(move == "square" ? InputType.Square : InputType.Cross, board.CurInputTYpe);
                continue;
            }

            foreach (string cell in move.Split(' '))
            {
                int[] rc = [.. cell.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))];
                run.TapOn(board.CurrentMap!.LevelTiles.Single(t => t.Line == rc[0] && t.Row == rc[1]).SceneObject);
            }
        }

        Assert.True(run.RunUntil(() => run.Find(UIID.SuccessPanel) is not null && Order(run).Any(p => p.StartsWith("SuccessPanel/", StringComparison.Ordinal)), 5), string.Join(", ", Order(run)));
        Assert.All(Order(run), p => Assert.StartsWith("SuccessPanel/", p, StringComparison.Ordinal));
        Focus(run, back: false);
        run.Host.TapKey(Key.Enter);
        Assert.True(run.RunUntil(() => run.Find(UIID.LevelPanel) is LevelPanel { LevelConfig.Id: 2 } && run.Find(UIID.SuccessPanel) is null, 5));
    }

    private static List<string> Order(GameRun run) => [.. run.World.Ui.Focus.Reachable().Select(Path).Select(Short)];

    private static string Focused(GameRun run) => Short(Path(run.World.Ui.Focus.Current ?? throw new InvalidOperationException("nothing focused")));

    // A panel's widgets named from the panel down.
    private static string Short(string path) => path.StartsWith("UIRoot/PanelRoot/", StringComparison.Ordinal) ? path["UIRoot/PanelRoot/".Length..] : path;

    private static void Focus(GameRun run, bool back)
    {
        if (back)
        {
            run.Host.KeyDown(Key.LeftShift);
        }

        run.Host.TapKey(Key.Tab);
        if (back)
        {
            run.Host.KeyUp(Key.LeftShift);
            run.Host.Step();
        }
    }

    // Tabs until the widget at the path has the focus; no more Tabs than there are widgets.
    private static void FocusOn(GameRun run, string path)
    {
        int count = Order(run).Count;
        for (int i = 0; i <= count && (run.World.Ui.Focus.Current is null || Focused(run) != path || !run.World.Ui.Focus.Shown); i++)
        {
            Focus(run, back: false);
        }

        Assert.Equal(path, Focused(run));
    }

    // The ring is the last thing a frame draws, in the ring's colour: one outline round a square
    // widget, corners and sides round a rounded one. Their bounds, or null when the frame ends otherwise.
    private static RectF? Ring(GameRun run)
    {
        ReadOnlySpan<DrawCommand> commands = run.Host.Display.Commands;
        RectF? ring = null;
        for (int i = commands.Length - 1; i >= 0 && commands[i].Color == Palette.Filled && commands[i].Kind is DrawCommandKind.OutlineRect or DrawCommandKind.FillRect or DrawCommandKind.Sprite; i--)
        {
            RectF r = commands[i].Rect;
            ring = ring is not { } u ? r : new RectF(MathF.Min(u.X, r.X), MathF.Min(u.Y, r.Y), MathF.Max(u.Right, r.Right) - MathF.Min(u.X, r.X), MathF.Max(u.Bottom, r.Bottom) - MathF.Min(u.Y, r.Y));
        }

        return ring;
    }

    private static int StepOf(GuidePanel guide) =>
        guide.CurrentStep is { } step ? int.Parse(step.GetType().Name["GuideStep".Length..], CultureInfo.InvariantCulture) : 0;

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (SceneObject? o = c.SceneObject; o is not null; o = o.Parent)
        {
            names.Insert(0, o.Name);
        }

        return string.Join('/', names);
    }
}
