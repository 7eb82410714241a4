using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;

namespace Nonogram.Testing;

/// <summary>A headless host over a fresh temporary data folder, removed again on dispose.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(int width = 540, int height = 960, string? assetsDir = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "nonogram-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AssetsDir = assetsDir ?? Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(AssetsDir);
        Folders = AppFolders.UnderDataDir(DataDir, AssetsDir);
        Host = new HeadlessHost(Folders, width, height);
    }

    public string DataDir { get; }

    public string AssetsDir { get; }

    public AppFolders Folders { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow file system; the temporary folder is cleaned later.
        }
    }
}
