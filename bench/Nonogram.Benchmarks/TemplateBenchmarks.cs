using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Templates;

namespace Nonogram.Benchmarks;

/// <summary>
/// Parsing templates of about 120 KB: the board as a tool writes it, and a file of nothing but bad
/// components under a long name, whose faults must cost no more than the file's size. And the
/// shipped level panel (all three boards) as the launch reads it: its indented source (1.42 MB)
/// against the packed form the archive holds (598 KB), parsed alone and unpacked from the zip first.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;
    private string m_board = string.Empty;
    private string m_faulty = string.Empty;
    private readonly List<AssetArchive> m_archives = [];
    private string m_levelIndented = string.Empty;
    private string m_levelPacked = string.Empty;
    private byte[] m_zipIndented = [];
    private byte[] m_zipPacked = [];

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, Path.Combine(AppContext.BaseDirectory, "assets")));
        SceneObject board = BoardFixture.Build(m_host.World);
        m_board = Template.Capture(board).ToJson(m_host.World);
        m_faulty = $$"""{"name":"{{new string('n', 60_000)}}","components":[{{string.Join(',', Enumerable.Repeat("1", 30_000))}}]}""";
        EngineLog.WriteToConsole = false;

        // The level panel's archive (and the framework's, which it depends on) finds its sprites, as in the game.
        string bundles = Path.Combine(AppContext.BaseDirectory, "assets", "export_bundles");
        foreach (string name in new[] { "ui/engine", "ui/level" })
        {
            m_archives.Add(AssetArchive.LoadFromFile(Path.Combine(bundles, name)) ?? throw new InvalidOperationException("no archive " + name));
        }

        m_zipPacked = File.ReadAllBytes(Path.Combine(bundles, "ui", "level"));
        m_levelPacked = Unpack(m_zipPacked);
        m_levelIndented = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "bundles", "ui", "level", "LevelPanel.json"));
        var indented = new ArchiveWriter(ArchiveManifest.Create("ui/level", ["ui/engine"], [new ArchiveAssetEntry("LevelPanel", AssetKind.Template, "LevelPanel.json")]));
        indented.Add("LevelPanel.json", Encoding.UTF8.GetBytes(m_levelIndented));
        m_zipIndented = indented.ToArray();
        if (ParseLevelPanelPacked()?.Faults.Count is not 0 || ParseLevelPanelIndented()?.Faults.Count is not 0)
        {
            throw new InvalidOperationException("the level panel does not parse cleanly");
        }
    }

    [Benchmark]
    public Template? ParseBoard() => Template.Parse("Board", m_board, m_host!.World);

    [Benchmark]
    public Template? ParseFaultyTemplate() => Template.Parse("Faulty", m_faulty, m_host!.World);

    [Benchmark]
    public Template? ParseLevelPanelIndented() => Template.Parse("LevelPanel", m_levelIndented, m_host!.World, m_archives[^1]);

    [Benchmark]
    public Template? ParseLevelPanelPacked() => Template.Parse("LevelPanel", m_levelPacked, m_host!.World, m_archives[^1]);

    [Benchmark]
    public Template? UnpackAndParseLevelPanelIndented() => Template.Parse("LevelPanel", Unpack(m_zipIndented), m_host!.World, m_archives[^1]);

    [Benchmark]
    public Template? UnpackAndParseLevelPanelPacked() => Template.Parse("LevelPanel", Unpack(m_zipPacked), m_host!.World, m_archives[^1]);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (AssetArchive archive in m_archives)
        {
            archive.Unload(true);
        }

        EngineLog.WriteToConsole = true;
        m_host?.Dispose();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>The level panel's entry of an archive as text, as the archive hands a template to the parser.</summary>
    private static string Unpack(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        using Stream entry = archive.GetEntry("LevelPanel.json")!.Open();
        using var bytes = new MemoryStream();
        entry.CopyTo(bytes);
        return new TextAsset("LevelPanel", bytes.ToArray()).Text;
    }
}
