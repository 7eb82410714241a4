/*
 * Launches the built program twice, headless, on one data folder and checks after each run that a
 * non-empty launch profile lies there, so the second launch starts with the first one's file
 * present.
 */
using Engine.Storage;
using Nonogram.Testing;

namespace App.Tests;

public sealed class LaunchProfileTests
{
    [Fact]
    public void ALaunchLeavesTheListOfMethodsTheNextOneCompilesAhead()
    {
        using var t = new TestHost();
        string profile = Path.Combine(AppFolders.UnderDataDir(t.DataDir).PersistentData, LaunchProfile.FileName);
        for (int launch = 0; launch < 2; launch++)
        {
            (int exit, string output) = ProgramRunner.Run(window: false, "--headless", "--frames", "2", "--data-dir", t.DataDir);
            Assert.True(exit == 0, output);
            Assert.True(new FileInfo(profile).Length > 0, $"no launch profile after launch {launch + 1}");
        }
    }
}
