using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Templates;

namespace Nonogram.Benchmarks;

/// <summary>
/// The interface kit on a board-shaped screen: a steady frame with a drag in progress (the pointer
/// held and moving between two cells every frame), and building the board from its template.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;
    private HeadlessHost? m_templateHost;
    private Template? m_template;
    private Vector2 m_a;
    private Vector2 m_b;
    private bool m_atA;

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, Path.Combine(AppContext.BaseDirectory, "assets")));
        SceneObject board = BoardFixture.Build(m_host.World);
        m_host.StepFrames(3);

        // The template as a tool would store it, parsed once, instantiated in a world of its own.
        string json = Template.Capture(board).ToJson(m_host.World);
        m_templateHost = new HeadlessHost(AppFolders.UnderDataDir(Path.Combine(m_dir, "t"), Path.Combine(AppContext.BaseDirectory, "assets")));
        m_template = Template.Parse("Board", json, m_templateHost.World);
        m_host.World.MakeCurrent();

        m_a = BoardFixture.CellCentre(7, 7);
        m_b = BoardFixture.CellCentre(7, 8);
        m_host.PointerDown(m_a.X, m_a.Y);
        m_host.StepFrames(3);
    }

    /// <summary>One frame with the held pointer crossing into the next cell: hit test, exit, enter, layout, drawing.</summary>
    [Benchmark]
    public void FrameWithDrag()
    {
        m_atA = !m_atA;
        Vector2 p = m_atA ? m_a : m_b;
        m_host!.MovePointer(p.X, p.Y);
        m_host.Step();
    }

    /// <summary>A fresh copy of the board from its parsed template, woken; then destroyed in an otherwise empty frame.</summary>
    [Benchmark]
    public void InstantiateBoard()
    {
        World world = m_templateHost!.World;
        world.MakeCurrent();
        SceneObject copy = m_template!.Instantiate();
        copy.SetActive(false);
        copy.Destroy();
        m_templateHost.Step();
        m_host!.World.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_templateHost?.Dispose();
        m_host?.Dispose();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }
}
