/*
 * Checks how scene objects are found, parented, ordered and unloaded. Objects are created without
 * naming a world, yet they turn up in the one belonging to the TestHost, so the host has to be
 * made first. Lookups through the world and through an object treat inactive objects differently,
 * and the tests set both side by side.
 */
using Engine.Scene;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class SceneTests
{
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void FindingByNameAndPathSeesOnlyWhatItShould()
    {
        using var t = new TestHost();
        var app = new SceneObject("[App]");
        var frame = new SceneObject("Frame");
        frame.SetParent(app);
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(app);
        hidden.SetActive(false);

        Assert.Same(frame, t.World.FindActive("Frame"));
        Assert.Null(t.World.FindActive("Hidden"));
        // Asking a parent for its child finds an inactive one, while the search through the world
        // skips it.
        Assert.Same(hidden, app.FindChild("Hidden"));
        Assert.Same(frame, app.Find("Frame"));
        // A path whose last part is missing gives null, not the deepest object that did match.
        Assert.Null(app.Find("Frame/Nothing"));
        Assert.Equal("[App]/Frame", frame.Path);
    }

    [Fact]
    public void ComponentsAreFoundByTypeWithInactiveOnesOnRequest()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        Marker marker = child.AddComponent<Marker>();
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(t.World.FindComponent<Marker>());
        Assert.Same(marker, t.World.FindComponent<Marker>(includeInactive: true));
        // The search begins at the object itself, accepts a base type, and here finds the
        // component although its object is inactive.
        Assert.Same(marker, child.GetComponentInParent<Behaviour>());
    }

    [Fact]
    public void UnloadingTheSceneKeepsOnlyWhatSurvivesSceneLoads()
    {
        using var t = new TestHost();
        var kept = new SceneObject("[Tools]");
        kept.MarkSurvivesSceneLoad();
        var keptChild = new SceneObject("UIMgr");
        // This child is not marked itself; it survives because its parent does.
        keptChild.SetParent(kept);
        var dropped = new SceneObject("level");

        t.World.UnloadScene();
        t.Host.Step();
        Assert.Equal([kept], t.World.Roots);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
    }

    [Fact]
    public void ReparentingKeepsOrderAndRefusesCycles()
    {
        using var t = new TestHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.SetParent(a);
        c.SetParent(a);
        Assert.Equal([b, c], a.Children);
        // Moving c to the front shifts b from index 0 to 1, and both stay children of a.
        c.SetAsFirstSibling();
        Assert.Equal([c, b], a.Children);
        Assert.Equal(1, b.SiblingIndex);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused call must leave the tree untouched, with a still the sole root.
        Assert.Equal([a], t.World.Roots);
    }
}
