using Engine;

namespace App.Tests;

public sealed class LaunchProfileTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    [Fact]
    public void ALaunchLeavesTheListOfMethodsTheNextOneCompilesAhead()
    {
        string profile = Path.Combine(m_dir, "data", LaunchProfile.FileName);
        for (int launch = 0; launch < 2; launch++)
        {
            (int exit, string output) = ProgramRunner.Run(window: false, "--headless", "--frames", "2", "--data-dir", m_dir);
            Assert.True(exit == 0, output);
            Assert.True(new FileInfo(profile).Length > 0, $"no launch profile after launch {launch + 1}");
        }
    }
}
