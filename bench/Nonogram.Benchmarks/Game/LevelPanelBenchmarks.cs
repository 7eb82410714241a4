using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace Nonogram.Benchmarks.Game;

/// <summary>
/// The shipped level panel: a level start on each board size (board bound, clues computed), a
/// steady frame of the 15 x 15 board with a drag in progress, a frame that draws the whole board
/// and one in which nothing changed, and a resolved cell with its save (after the board has taken
/// its start's grid back).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelPanelBenchmarks
{
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;
    private LevelPanel? m_panel;
    private LevelTile? m_cross;
    private SaveStateData m_startGrid = new();
    private Vector2 m_dragA;
    private Vector2 m_dragB;
    private bool m_atA;

    /// <summary>The first shipped level of each board size.</summary>
    [Params(2, 7, 29)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        EngineLog.WriteToConsole = false;
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, Path.Combine(AppContext.BaseDirectory, "assets")));
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
        SaveDataMgr.ResetInstance();
        LevelMgr.ResetInstance().Init();
        UIDataTable.Clear();
        UIDataTable.AddPanelData(UIID.LevelPanel, typeof(LevelPanel), true, 0);
        UIMgr.S!.OpenPanel(UIID.LevelPanel, p => m_panel = (LevelPanel)p, Level, false);
        m_host.StepFrames(3);

        // A drag held on an empty (crossed) line: every frame jumps from one end of it to the other,
        // as a quick mouse reports, so the way over every cell between is walked; nothing is marked.
        LevelMap map = m_panel!.CurrentMap!;
        LevelTitle crossed = map.LineTitles.FirstOrDefault(t => t.IsComplete) ?? map.LineTitles[0];
        m_dragA = Centre(crossed.AllTiles[0]);
        m_dragB = Centre(crossed.AllTiles[^1]);
        m_host.PointerDown(m_dragA.X, m_dragA.Y);
        m_host.Step();

        // A cross of an unfinished line: resolving it checks no clue and saves the board.
        m_cross = map.LevelTiles.First(t => t.AnswerType == InputType.Cross && !t.BeSure);
        m_startGrid = new SaveStateData { SaveState = ConfigLine.CopyAll(m_panel.Board.State.SaveState) };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        UIDataTable.Clear();
        Directory.Delete(m_dir, recursive: true);
    }

    /// <summary>A new game of the level, and the frame that lays it out and writes its save.</summary>
    [Benchmark]
    public void LevelStart()
    {
        m_panel!.StartLevel(Level, isContinue: false);
        m_host!.Step();
    }

    [Benchmark]
    public void SteadyFrameWithDrag()
    {
        m_atA = !m_atA;
        Vector2 to = m_atA ? m_dragB : m_dragA;
        m_host!.MovePointer(to.X, to.Y);
        m_host.Step();
    }

    /// <summary>A frame that must draw (something marked changed): the display list of the whole board rebuilt.</summary>
    [Benchmark]
    public void DrawnFrame()
    {
        m_host!.World.MarkChanged();
        m_host.Step();
    }

    /// <summary>A frame in which nothing changed: no display list is built.</summary>
    [Benchmark]
    public void UnchangedFrame() => m_host!.Step();

    [Benchmark]
    public void ResolvedCellWithSave()
    {
        // The board takes the start's grid back (the cross open again), then the cross is resolved.
        m_panel!.Board.Restore(m_startGrid);
        m_cross!.BeSure = false;
        m_cross.Complete();
        m_host!.Step();
    }

    private Vector2 Centre(LevelTile tile)
    {
        RectF r = RectTransform.Of(tile.SceneObject).ScreenRect(m_host!.World.ScreenHeight);
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }
}
