using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;

namespace Nonogram.Benchmarks.Core;

/// <summary>A headless host over a throw-away data folder, for benchmarks that need a running world.</summary>
internal sealed class BenchHost : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));

    public BenchHost()
    {
        Directory.CreateDirectory(m_DataDir);
        EngineLog.WriteToConsole = false;
        Host = new HeadlessHost(AppFolders.UnderDataDir(m_DataDir));
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(m_DataDir, recursive: true);
    }
}
