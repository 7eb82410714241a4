using App.Scenes;
using Engine;
using Nonogram.Testing;
using VarnokFramework;

namespace App.Tests;

public sealed class ResourcesSceneTests
{
    [Fact]
    public void TheSandboxLoadsThePanelFromItsArchiveReleasesItAndLoadsItAgain()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        FileMgr.ResetInstance();
        ResourcesSandbox sandbox = ResourcesScene.Build(t.World);
        Text info = t.World.FindComponent<ResourcesSandbox>()!.Info!;

        StepUntil(t, () => sandbox.Panel is not null);
        Assert.NotNull(sandbox.Panel!.Find("Star")!.GetComponent<Image>()!.Sprite);
        Assert.Contains("#ABName:ui/sandbox", info.Value, StringComparison.Ordinal);
        Assert.Equal(6, ResMgr.S!.totalResCount);

        // The button sits at (330 + 210, 900 + 60) canvas units, half that in pixels.
        t.Host.Tap(270, 480);
        t.Host.Step();
        Assert.False(sandbox.IsHolding);
        Assert.Equal(0, ResMgr.S.totalResCount);
        Assert.Contains("ActiveCount:0", info.Value, StringComparison.Ordinal);

        t.Host.Tap(270, 480);
        StepUntil(t, () => sandbox.Panel is not null);
        Assert.Contains("loads 2", info.Value, StringComparison.Ordinal);
    }

    private static void StepUntil(TestHost t, Func<bool> done)
    {
        for (int i = 0; i < 5000 && !done(); i++)
        {
            t.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(done(), "the sandbox did not finish loading");
    }
}
