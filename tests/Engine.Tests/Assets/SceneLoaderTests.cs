/*
 * Checks SceneLoader against a live world: a scene packed into a zip archive takes the place of
 * the current roots, and an unknown name leaves them alone. Each test builds a TestHost, asks for
 * a scene, runs one step and then looks at the world's roots.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests.Assets;

public sealed class SceneLoaderTests
{
    private const string Level = """
        { "name": "Level", "children": [
            { "name": "Board", "components": [ { "type": "RectTransform" } ] },
            { "name": "Hud", "active": false } ] }
        """;

    [Fact]
    public void ASceneFromAnArchiveReplacesTheRootsExceptTheSurvivors()
    {
        using var t = new TestHost();
        var keep = new SceneObject("[Tools]", t.World);
        keep.MarkSurvivesSceneLoad();
        var old = new SceneObject("Title", t.World);
        string path = Path.Combine(t.DataDir, "scenes.zip");
        File.WriteAllBytes(path, AssetFixtures.Archive("scenes", [], ("Scenes/Level", AssetKind.Scene, "Level.json", AssetFixtures.Utf8(Level))));
        AssetArchive archive = AssetArchive.LoadFromFile(path)!;
        try
        {
            // The scene is stored as "Scenes/Level" but found as "level", so neither folder nor
            // letter case is needed. The loader is never given the archive; having it loaded is
            // enough, hence the Unload in the finally block.
            Assert.True(SceneLoader.For(t.World).LoadScene("level"));
            t.Host.Step();

            Assert.Equal(["[Tools]", "Board", "Hud"], t.World.Roots.Select(r => r.Name));
            Assert.True(old.IsDestroyRequested);
            Assert.False(t.World.Roots[2].ActiveSelf);
            Assert.Equal("level", SceneLoader.For(t.World).ActiveScene);
        }
        finally
        {
            archive.Unload(true);
        }
    }

    [Fact]
    public void AMissingSceneChangesNothing()
    {
        using var t = new TestHost();
        _ = new SceneObject("Title", t.World);
        using var log = new LogCapture();

        Assert.False(SceneLoader.For(t.World).LoadScene("Nowhere"));
        t.Host.Step();

        Assert.Equal("Title", Assert.Single(t.World.Roots).Name);
        // A failed load is reported by exactly one error, which names the scene.
        Assert.Contains("'Nowhere'", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
