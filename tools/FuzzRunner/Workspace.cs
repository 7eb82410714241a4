using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using LevelTool;

namespace FuzzRunner;

/// <summary>A headless host over a fresh temporary data folder, with the repository's assets when there is one.</summary>
public sealed class Workspace : IDisposable
{
    public Workspace(string workingDirectory)
    {
        RepositoryRoot = RepositoryPaths.FindRoot(workingDirectory) ?? RepositoryPaths.FindRoot(AppContext.BaseDirectory);
        DataDir = Path.Combine(Path.GetTempPath(), "nonogram-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        string assets = RepositoryRoot is null ? Path.Combine(DataDir, "assets") : Path.Combine(RepositoryRoot, "assets");
        Host = new HeadlessHost(AppFolders.UnderDataDir(DataDir, assets));
    }

    /// <summary>The repository holding the real files, or null when run outside it.</summary>
    public string? RepositoryRoot { get; }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>A file of the repository by its path there; throws when run outside it.</summary>
    public string RepositoryFile(params string[] parts) =>
        Path.Combine([RepositoryRoot ?? throw new InvalidOperationException("no repository here: run inside it or give --samples DIR"), .. parts]);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open; the temporary folder is cleaned later.
        }
    }
}
