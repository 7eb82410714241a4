/*
 * Runs the resources sandbox headless: a panel is loaded from its archive, released and loaded
 * again, and a hot update is tried against a local server, once with a newer panel and once with
 * nothing to serve. Each test resets the shared managers it needs before ResourcesScene.Build,
 * then taps buttons by pixel position and waits through StepUntil, since loading spreads over
 * frames. The update tests point resWebUrl at their own server and clear that override in a
 * finally block, because it would outlast the test.
 */
using App.Scenes;
using DevServer;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Core.Containers;
using VarnokFramework.Net;
using VarnokFramework.Res;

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
        // The count with the panel loaded; the release below must bring it down to 0.
        Assert.Equal(6, ResMgr.S!.totalResCount);

        // The button sits at (90 + 210, 900 + 60) canvas units, half that in pixels.
        t.Host.Tap(150, 480);
        // One frame is enough for the release, so nothing is polled here.
        t.Host.Step();
        Assert.False(sandbox.IsHolding);
        Assert.Equal(0, ResMgr.S.totalResCount);
        Assert.Contains("ActiveCount:0", info.Value, StringComparison.Ordinal);

        t.Host.Tap(150, 480);
        StepUntil(t, () => sandbox.Panel is not null);
        // Shows that the second tap ran a new load.
        Assert.Contains("loads 2", info.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHotUpdateButtonFetchesTheNewerPanelFromTheLocalServer()
    {
        string work = Path.Combine(Path.GetTempPath(), "nonogram-sandbox-update-" + Guid.NewGuid().ToString("N"));
        string? site = HotUpdateSite.BuildDemo(RepositoryRoot(), work, TextWriter.Null);
        Assert.NotNull(site);
        using var server = new LocalServer { ResRoot = site };
        NetConfig.SetOverride("resWebUrl", server.BaseUrl + "/res/");

        // A loader recycled while an earlier host quit keeps its resources; start from a fresh pool.
        ObjectPool<ResLoader>.ResetInstance();

        try
        {
            using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
            FileMgr.ResetInstance();
            ResUpdateMgr.ResetInstance();
            ResDownloader.ResetInstance();
            ResourcesSandbox sandbox = ResourcesScene.Build(t.World);
            StepUntil(t, () => sandbox.Panel is not null);

            // The update button's centre, (780, 960) in canvas units.
            t.Host.Tap(390, 480);
            // Waits for both: a status that has moved on from checking, and a manager with no
            // update running.
            StepUntil(t, () => !sandbox.UpdateStatus.EndsWith("checking…", StringComparison.Ordinal) && !ResUpdateMgr.S.isUpdateing);
            Assert.True(sandbox.UpdateStatus.StartsWith("hot update: done", StringComparison.Ordinal), sandbox.UpdateStatus + string.Join(" ", server.Requests));
            // Only the changed bundle may be fetched, and just once; the config bundles stay
            // untouched.
            Assert.Equal(1, server.CountRequests("/res/export_bundles/ui/sandbox"));
            Assert.Equal(0, server.CountRequests("/res/export_bundles/config/"));

            // The first tap releases the old panel and the second loads it anew, which is when the
            // downloaded bundle shows.
            t.Host.Tap(150, 480);
            t.Host.Step();
            t.Host.Tap(150, 480);
            StepUntil(t, () => sandbox.Panel is not null);
            List<Text> texts = [];
            // The true includes inactive objects in the search.
            sandbox.Panel!.GetComponentsInChildren(texts, true);
            Assert.Contains(texts, text => text.Value == "Updated from the server");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before the override and the
            // folder go; the server stops after them.
            NetConfig.ClearOverrides();
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void AHotUpdateCheckThatFailsSaysSoAndNotNothingNewer()
    {
        // An empty folder leaves the server without any file the check could read.
        string empty = Path.Combine(Path.GetTempPath(), "nonogram-sandbox-nothing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        using var server = new LocalServer { ResRoot = empty };
        NetConfig.SetOverride("resWebUrl", server.BaseUrl + "/res/");
        ObjectPool<ResLoader>.ResetInstance();
        try
        {
            using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
            FileMgr.ResetInstance();
            ResUpdateMgr.ResetInstance();
            ResDownloader.ResetInstance();
            ResourcesSandbox sandbox = ResourcesScene.Build(t.World);
            StepUntil(t, () => sandbox.Panel is not null);

            t.Host.Tap(390, 480);
            StepUntil(t, () => !sandbox.UpdateStatus.EndsWith("checking…", StringComparison.Ordinal) && !ResUpdateMgr.S.isUpdateing);
            // A failed check must be told apart from one that finds nothing newer.
            Assert.StartsWith("hot update: check failed", sandbox.UpdateStatus, StringComparison.Ordinal);
        }
        finally
        {
            NetConfig.ClearOverrides();
            Directory.Delete(empty, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the one holding the solution file.
        // GetDirectoryName gives null at the root, which ends the loop.
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Nonogram.slnx")))
            {
                return dir;
            }
        }

        throw new InvalidOperationException("the tests run outside the repository");
    }

    private static void StepUntil(TestHost t, Func<bool> done)
    {
        // Gives up after 5000 frames. The sleep lets work on other threads, such as the server's,
        // go on between frames. done is asked once more after the loop, so it must bear repeated
        // calls.
        for (int i = 0; i < 5000 && !done(); i++)
        {
            t.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(done(), "the sandbox did not finish loading");
    }
}
