using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using VarnokFramework.Loop;

namespace Nonogram.Benchmarks;

/// <summary>A steady headless frame: an empty scene, and one of many active behaviours.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;

    [Params(0, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, m_dir));
        FrameBehaviour frame = FrameBehaviour.S!;
        frame.AddUpdateListener(static () => { });
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("b" + i).AddComponent<Spinner>();
        }

        // Let starts and first-frame work settle before measuring.
        m_host.StepFrames(3);
    }

    [Benchmark]
    public void Frame() => m_host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    // Not private: the build step names the type to record that it overrides only Update.
    internal sealed class Spinner : Behaviour
    {
        private float m_angle;

        protected override void Update() => m_angle += 1f;

        protected override void LateUpdate() => m_angle *= 0.5f;
    }
}
