/*
 * Tests pools of scene objects: single pools, the named pools kept by a manager or a group, and
 * the observer that lists their counts. A pool parks idle objects under its own container, hands
 * them out, and on recycling resets them and takes them back or destroys them when it is full. A
 * strategy decides how parked objects are hidden, by an inactive container or by a separate layer.
 * The helpers build a template whose objects report each reset, and the tests then follow parents,
 * layers, destroy requests and logged errors.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using Nonogram.Testing;
using VarnokFramework.Core.Pools;

namespace VarnokFramework.Tests.Core;

public sealed class SceneObjectPoolTests : IDisposable
{
    private readonly TestHost m_Host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host already exists when this object is
    /// created.
    /// </summary>
    private readonly SceneObject m_Parent = new("pools");
    /// <summary>
    /// Shared by the objects of each template in a test, so it counts resets overall and not per
    /// object.
    /// </summary>
    private int m_Resets;

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A new factory on each call. Its objects carry a child, so layer changes can be checked below
    /// the top object, and a probe that counts resets.
    /// </summary>
    private SceneObjectFactoryTemplate Template() => new(world =>
    {
        var item = new SceneObject("item", world);
        new SceneObject("child", world).SetParent(item);
        item.AddComponent<ResetProbe>().OnReset = () => m_Resets++;
        return item;
    });

    private SceneObjectPool Pool(int maxCount, int initCount, ISceneObjectPoolStrategy? strategy = null)
    {
        var pool = new SceneObjectPool();
        pool.InitPool("Cell", m_Parent, Template(), maxCount, initCount, strategy);
        return pool;
    }

    /// <summary>
    /// The prefill is the smaller of the two numbers, 5 of 10 and 2 of 8, while an idle limit of 0
    /// means no cap, so 3 are made.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5)]
    [InlineData(0, 3, 3)]
    [InlineData(8, 2, 2)]
    public void PrefillIsCappedByTheIdleLimit(int maxCount, int initCount, int expected)
    {
        SceneObjectPool pool = Pool(maxCount, initCount);
        Assert.Equal(expected, pool.currentCount);
        Assert.Equal(expected, pool.root!.Children.Count);
        Assert.All(pool.root.Children, c => Assert.Equal("Cell", c.Name));
        Assert.Same(m_Parent, pool.root.Parent);
    }

    [Fact]
    public void AFullPoolDestroysTheExtraObjectAfterResettingIt()
    {
        SceneObjectPool pool = Pool(5, 5);
        // Created directly, outside the idle stock, which is already at its limit of 5.
        SceneObject extra = pool.CreateNewSceneObject()!;
        // Cleared so that only the recycle below is counted.
        m_Resets = 0;
        pool.Recycle(extra);
        Assert.Equal(1, m_Resets);
        Assert.True(extra.IsDestroyRequested);
        Assert.Equal(5, pool.currentCount);
    }

    [Fact]
    public void ObjectsAreReusedAndARecycleTwiceIsIgnored()
    {
        SceneObjectPool pool = Pool(3, 0);
        SceneObject a = pool.Allocate()!;
        pool.Recycle(a);
        pool.Recycle(a);
        // The second recycle is ignored. Were it counted, the same object could be handed to two
        // users.
        Assert.Equal(1, pool.currentCount);
        Assert.Same(a, pool.Allocate());
        Assert.NotSame(a, pool.Allocate());
        // The first object was reused once, and the third request found the pool empty, so two
        // were created for three allocations.
        Assert.Equal(2, pool.createCount);
    }

    [Fact]
    public void TheCreationLimitCountsEveryObjectEverMade()
    {
        using var log = new LogCapture();
        SceneObjectPool pool = Pool(0, 0);
        pool.maxCreateCount = 2;
        SceneObject a = pool.Allocate()!;
        Assert.NotNull(pool.Allocate());
        // Two were created, so the limit is spent. Recycling makes one available again but does
        // not allow another creation.
        Assert.Null(pool.Allocate());
        pool.Recycle(a);
        Assert.Same(a, pool.Allocate());
        Assert.Null(pool.Allocate());
        // Reaching the limit is a normal answer, null, and logs nothing.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void DefaultStrategyHidesIdleObjectsByTheirInactiveContainer()
    {
        SceneObjectPool pool = Pool(2, 1);
        Assert.False(pool.root!.ActiveSelf);
        SceneObject item = pool.Allocate()!;
        // A freshly allocated object still sits under the inactive container. The caller has to
        // give it another parent before it becomes active.
        Assert.False(item.ActiveInHierarchy);
        item.SetParent(m_Parent);
        Assert.True(item.ActiveInHierarchy);
        pool.Recycle(item);
        Assert.False(item.ActiveInHierarchy);
        Assert.Same(pool.root, item.Parent);
    }

    [Fact]
    public void UiStrategyMovesObjectsBetweenTheInterfaceAndParkingLayers()
    {
        SceneObjectPool pool = Pool(2, 1, UIPoolStrategy.S);
        // Here the container stays active; parked objects are hidden by their layer instead, and
        // the switch must reach children as well.
        Assert.True(pool.root!.ActiveSelf);
        Assert.Equal(Layers.Parking, pool.root.Layer);
        SceneObject item = pool.Allocate()!;
        Assert.Equal([Layers.UI, Layers.UI], [item.Layer, item.Children[0].Layer]);
        pool.Recycle(item);
        Assert.Equal([Layers.Parking, Layers.Parking], [item.Layer, item.Children[0].Layer]);
    }

    [Fact]
    public void LoweringTheIdleLimitDestroysTheMostRecentlyRecycled()
    {
        SceneObjectPool pool = Pool(0, 0);
        SceneObject[] items = [pool.Allocate()!, pool.Allocate()!, pool.Allocate()!];
        foreach (SceneObject item in items)
        {
            pool.Recycle(item);
        }

        // Trimming removes the latest arrivals first: items[2] and items[1] are destroyed, and
        // items[0], recycled first, remains.
        pool.maxCacheCount = 1;
        Assert.Equal([false, true, true], items.Select(i => i.IsDestroyRequested));
        Assert.Same(items[0], pool.Allocate());
    }

    [Fact]
    public void PoolMisuseIsLoggedAndNeutral()
    {
        using var log = new LogCapture();
        var empty = new SceneObjectPool();
        // Without a template the pool can neither prefill nor allocate. The two calls together log
        // a single error and nothing is thrown.
        empty.InitPool("none", m_Parent, null, 5, 5, null);
        Assert.Null(empty.Allocate());
        SceneObjectPool pool = Pool(1, 0);
        pool.InitPool("again", m_Parent, Template(), 1, 0, null);
        // A second initialisation is refused, and the first name stays.
        Assert.Equal("Cell", pool.poolName);
        Assert.Equal(["SceneObjectPool Not Init With Template.", "Already Init SceneObjectPool."], log.Errors);
    }

    [Fact]
    public void ManagerRecyclesByNameAndARenamedObjectIsNotFound()
    {
        using var log = new LogCapture();
        SceneObjectPoolMgr mgr = SceneObjectPoolMgr.S!;
        Assert.Equal("[Tools]/PoolMgr", mgr.SceneObject.Path);
        mgr.AddPool("Cell", Template(), 4, 1);
        mgr.AddPool("Cell", Template(), 4, 1);
        Assert.True(mgr.HasPool("Cell"));
        // Adding a name twice keeps the existing pool and only warns.
        Assert.Equal(["Already Init SceneObjectPool:Cell"], log.Texts(LogKind.Warning));

        SceneObject a = mgr.Allocate("Cell")!;
        a.SetParent(m_Parent);
        mgr.Recycle(a);
        // The manager finds the pool through the object's name, then parks the object in the
        // container of that name.
        Assert.Equal("[Tools]/PoolMgr/Cell/Cell", a.Path);

        SceneObject b = mgr.Allocate("Cell")!;
        b.SetParent(m_Parent);
        b.Name = "Renamed";
        mgr.Recycle(b);
        // No pool is called "Renamed", so the object stays where it was, neither parked nor
        // destroyed. Code that borrows an object must not rename it.
        Assert.Same(m_Parent, b.Parent);
        Assert.Null(mgr.Allocate("Missing"));
        Assert.Equal(["Recycle Not Find Pool:Renamed", "Allocate Not Find Pool:Missing"], log.Errors);
        mgr.RemoveAllPool(false);
    }

    [Fact]
    public void RemovingAPoolDestroysItsContainerButNotObjectsInUse()
    {
        SceneObjectPoolGroup group = SceneObjectPoolMgr.S!.CreatePoolGroup(UIPoolStrategy.S);
        var template = Template();
        group.AddPool("Row", template, 4, 2);
        SceneObject inUse = group.Allocate("Row")!;
        // Moved out of the container first, so that destroying the container cannot take it along.
        inUse.SetParent(m_Parent);
        SceneObject container = SceneObjectPoolMgr.S!.SceneObject.FindChild("Row")!;
        Assert.Equal(Layers.Parking, container.Layer);
        group.RemovePool("Row", true);
        Assert.False(group.HasPool("Row"));
        Assert.True(container.IsDestroyRequested);
        Assert.False(inUse.IsDestroyRequested);
        // The flag passed to RemovePool extends the removal to the template.
        Assert.True(template.isDestroyed);
    }

    [Fact]
    public void APoolRemovedWithItsContainerKeepsNothingOfItAndCanBeSetUpAgain()
    {
        using var log = new LogCapture();
        SceneObjectPool pool = Pool(3, 2);
        SceneObject inUse = pool.Allocate()!;
        inUse.SetParent(m_Parent);
        SceneObject container = pool.root!;
        pool.RemoveAllObject(true, false);
        Assert.True(container.IsDestroyRequested);
        // The pool drops its reference along with the container, so nothing can later be parked
        // under a destroyed object.
        Assert.Null(pool.root);

        // A late recycle into the emptied pool logs an error and leaves the object with its
        // current parent, alive. The allocation that follows logs the same error and returns null.
        pool.Recycle(inUse);
        Assert.Same(m_Parent, inUse.Parent);
        Assert.False(inUse.IsDestroyRequested);
        Assert.Null(pool.Allocate());
        Assert.Equal(["SceneObjectPool Not Init With Template.", "SceneObjectPool Not Init With Template."], log.Errors);

        pool.InitPool("Cell", m_Parent, Template(), 3, 1, null);
        // Removal also lifts the guard against double initialisation, so the pool can be set up
        // again with a new container.
        Assert.False(pool.root!.IsDestroyRequested);
        Assert.Equal(1, pool.currentCount);
    }

    [Fact]
    public void ObserverFollowsPoolCounts()
    {
        SceneObjectPool pool = Pool(4, 2);
        ObjectPoolObserver observer = m_Parent.AddComponent<ObjectPoolObserver>();
        observer.AddObserverObject("Cell", pool);
        // Adding a pool records its count at once. Later changes show only after UpdateState: one
        // of two idle objects is taken, and the entry drops to 1.
        Assert.Equal([2], observer.poolCount);
        pool.Allocate();
        observer.UpdateState();
        Assert.Equal([1], observer.poolCount);
    }

    private sealed class ResetProbe : PoolObjectComponent
    {
        public Action? OnReset { get; set; }

        /// <summary>
        /// Called by the pool when the object is recycled; with no handler set it does nothing.
        /// </summary>
        public override void OnReset2Cache() => OnReset?.Invoke();
    }
}
