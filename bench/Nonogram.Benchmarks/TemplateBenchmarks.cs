using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Templates;

namespace Nonogram.Benchmarks;

/// <summary>
/// Parsing templates of about 120 KB: the board as a tool writes it, and a file of nothing but bad
/// components under a long name, whose faults must cost no more than the file's size.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;
    private string m_board = string.Empty;
    private string m_faulty = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, Path.Combine(AppContext.BaseDirectory, "assets")));
        SceneObject board = BoardFixture.Build(m_host.World);
        m_board = Template.Capture(board).ToJson(m_host.World);
        m_faulty = $$"""{"name":"{{new string('n', 60_000)}}","components":[{{string.Join(',', Enumerable.Repeat("1", 30_000))}}]}""";
        EngineLog.WriteToConsole = false;
    }

    [Benchmark]
    public Template? ParseBoard() => Template.Parse("Board", m_board, m_host!.World);

    [Benchmark]
    public Template? ParseFaultyTemplate() => Template.Parse("Faulty", m_faulty, m_host!.World);

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLog.WriteToConsole = true;
        m_host?.Dispose();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }
}
