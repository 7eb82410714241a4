using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework.Localisation;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace MainGame.Tests.Board;

/// <summary>
/// A headless host with the shipped level archive, levels and texts, the level panel registered
/// (and probes for the panels it opens), played through pointer input at the cells' and
/// buttons' places on the screen.
/// </summary>
internal sealed class BoardWorld : IDisposable
{
    public static readonly UIID[] Probed = [UIID.SuccessPanel, UIID.FailedPanel, UIID.AdLoadingPanel, UIID.GuidePanel, UIID.MainPanel];

    public BoardWorld()
    {
        Host = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        Headless = Host.Host;
        Start();
    }

    private BoardWorld(TestHost folders)
    {
        Host = folders;
        Headless = new HeadlessHost(folders.Folders);
        Start();
    }

    /// <summary>The temporary folders (and the first host).</summary>
    public TestHost Host { get; }

    public HeadlessHost Headless { get; }

    public World World => Headless.World;

    public LevelPanel? Panel { get; private set; }

    public LevelMap Map => Panel!.CurrentMap!;

    public GameData Game => SaveDataMgr.S.GetGameData();

    /// <summary>A world on the same folders, every singleton afresh: the program started again.</summary>
    public static BoardWorld Restart(BoardWorld previous)
    {
        previous.Headless.Dispose();
        return new BoardWorld(previous.Host);
    }

    /// <summary>Opens the level as the game does: the player's own level.</summary>
    public LevelPanel Open(int level, bool isContinue)
    {
        SaveDataMgr.S.GetUserData().CurrentLevel = level;
        SaveDataMgr.S.GetUserData().SetDataDirty();
        UIMgr.S!.OpenPanel(UIID.LevelPanel, p => Panel = (LevelPanel)p, level, isContinue);
        Headless.Step();
        Assert.NotNull(Panel);
        Panel!.Random = new Random(7);
        return Panel;
    }

    public LevelConfig Level(int level) => LevelMgr.S.GetLvConfig(level)!;

    public LevelTile Tile(int line, int row) =>
        Map.LevelTiles.SingleOrDefault(t => t.Line == line && t.Row == row) ?? throw new InvalidOperationException($"no cell ({line}, {row}) on the {Map.lineCount} x {Map.lineCount} board");

    public Vector2 Centre(Component component)
    {
        RectF r = RectTransform.Of(component.SceneObject).ScreenRect(World.ScreenHeight);
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    /// <summary>Presses on a cell and lets go, one frame later.</summary>
    public void TapCell(int line, int row)
    {
        Vector2 at = Centre(Tile(line, row));
        Headless.Tap(at.X, at.Y);
        Headless.Step();
    }

    /// <summary>Presses on the first cell and slides across to the last, then lets go.</summary>
    public void DragCells(int line, int fromRow, int toRow)
    {
        Headless.Drag(Centre(Tile(line, fromRow)), Centre(Tile(line, toRow)), steps: 4 * (Math.Abs(toRow - fromRow) + 1));
        Headless.Step();
    }

    public void Click(Component target)
    {
        Vector2 at = Centre(target);
        Headless.Click(at.X, at.Y);
        Headless.Step();
    }

    public ProbeGamePanel? Opened(UIID kind) =>
        UIMgr.S!.activePanelInfos.Where(i => i.uiID == (int)kind).Select(i => i.panel).OfType<ProbeGamePanel>().FirstOrDefault();

    public bool IsOpen(UIID kind) => UIMgr.S!.activePanelInfos.Any(i => i.uiID == (int)kind);

    /// <summary>The saved board state, one string of 0 and 1 per line.</summary>
    public string[] SavedLines()
    {
        SaveStateData? state = LevelJson.ReadSaveState(Game.GameState, "test");
        return state!.SaveState.Select(l => string.Concat(l.Line)).ToArray();
    }

    public void Dispose()
    {
        Headless.Dispose();
        Host.Dispose();
        UIDataTable.Clear();
    }

    private void Start()
    {
        FileMgr.ResetInstance();
        UIDataTable.Clear();
        UIDataTable.AddPanelData(EngineUI.FloatMessagePanel, typeof(FloatMessagePanel), true, 0);
        UIDataTable.AddPanelData(UIID.LevelPanel, typeof(LevelPanel), true, 0);
        foreach (UIID kind in Probed)
        {
            UIDataTable.Add(new UIData((int)kind, "Resources/TestUI/Probe") { m_PanelClassType = typeof(ProbeGamePanel), m_IsSingleton = true });
        }

        using (new LogCapture())
        {
            ResMgr.S!.Init();
            SaveDataMgr.ResetInstance();
            LevelMgr.ResetInstance().Init();
            I18NMgr.ResetInstance().Init();
        }

        Headless.Step();
    }
}
