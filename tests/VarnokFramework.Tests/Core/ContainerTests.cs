/*
 * Exercises the heap, search tree, linked list, stack, object pool, list pool and reference
 * counter of the containers namespace. The heap tests build heaps of small scored elements, change
 * them, then check two things: the order in which Pop empties the heap, and that the slot number
 * stored in an element matches where it sits. The tree and list tests read the contents back
 * through both iterators and visitors. The pool tests go through process-wide instances, so state
 * set by one test lives on for that element type, and limits, allocations and recycles have to run
 * in the order written.
 */
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Tests.Core;

public sealed class BinaryHeapTests
{
    /// <summary>
    /// Element whose sort key can change after insertion. The heap writes heapIndex and the element
    /// hands it back when asking to be re-sorted.
    /// </summary>
    internal sealed class Item(float score, string name = "") : IBinaryHeapElement
    {
        /// <summary>
        /// The initializer reads the constructor parameter, while sortScore below binds to this
        /// field, because a member hides a primary constructor parameter of the same name.
        /// Assigning the field therefore changes the sort key, but the heap does not notice until
        /// RebuildHeap runs.
        /// </summary>
        public float score = score;

        public string Name { get; } = name;

        public float sortScore => score;

        /// <summary>
        /// -1 marks an element that no heap has placed yet, since heap slots are numbered from 1.
        /// </summary>
        public int heapIndex { get; set; } = -1;

        /// <summary>
        /// Only as good as heapIndex: the heap re-sorts the slot this element believes it occupies,
        /// so a stale index would move some other element.
        /// </summary>
        public void RebuildHeap<T>(BinaryHeap<T> heap)
            where T : class, IBinaryHeapElement => heap.RebuildAtIndex(heapIndex);
    }

    /// <summary>
    /// Empties the heap as it reads it, so call it last. The type pattern fails on the null that
    /// Pop returns for an empty heap, which ends the loop.
    /// </summary>
    private static List<float> Drain(BinaryHeap<Item> heap)
    {
        var scores = new List<float>();
        while (heap.Pop() is Item item)
        {
            scores.Add(item.sortScore);
        }

        return scores;
    }

    // Every element must sit where it was told, or in-place removal goes wrong.
    private static void AssertPositionsTrue(BinaryHeap<Item> heap)
    {
        // Slots run from 1 to Count inclusive; slot 0 holds no element.
        for (int i = 1; i <= heap.Count; i++)
        {
            Assert.Equal(i, heap.GetElement(i)!.heapIndex);
        }
    }

    [Theory]
    [InlineData(eBinaryHeapSortMode.kMin, new[] { 1f, 3f, 5f })]
    [InlineData(eBinaryHeapSortMode.kMax, new[] { 5f, 3f, 1f })]
    public void PopsInModeOrder(eBinaryHeapSortMode mode, float[] expected)
    {
        var heap = new BinaryHeap<Item>(4, mode);
        heap.Insert(new Item(5));
        heap.Insert(new Item(1));
        heap.Insert(new Item(3));
        Assert.Equal(expected, Drain(heap));
    }

    [Theory]
    [InlineData(eBinaryHeapBuildMode.kNLog)]
    [InlineData(eBinaryHeapBuildMode.kN)]
    public void BulkInsertOrdersAndTellsEveryElementItsSlot(eBinaryHeapBuildMode build)
    {
        // The fixed seed gives the same draws on each run. Fifty draws from 0 to 99 may repeat, so
        // equal scores can take part too.
        var rng = new Random(7);
        // The collection expression runs the query once. Left lazy, it would draw new scores and
        // create new items at each enumeration, and the later comparison would look at different
        // objects.
        Item[] items = [.. Enumerable.Range(0, 50).Select(_ => new Item(rng.Next(100)))];
        // Room for 2 with 50 elements coming, so the bulk insert also has to grow the storage.
        var heap = new BinaryHeap<Item>(2, eBinaryHeapSortMode.kMin);
        heap.Insert(items, build);
        AssertPositionsTrue(heap);
        // The expected order comes from an independent LINQ sort of the same scores, so both build
        // modes are held to one answer.
        Assert.Equal(items.Select(i => i.score).Order(), Drain(heap));
    }

    [Fact]
    public void EqualScoresKeepTheFirstOnTop()
    {
        var heap = new BinaryHeap<Item>(4, eBinaryHeapSortMode.kMin);
        var first = new Item(2, "first");
        heap.Insert(first);
        heap.Insert(new Item(2, "second"));
        // The second element ties with the first and must not be swapped above it; only a strictly
        // better score may rise.
        Assert.Same(first, heap.Top());
    }

    [Fact]
    public void SortSwitchesModeInPlaceAndSameModeDoesNothing()
    {
        var heap = new BinaryHeap<Item>([new Item(4), new Item(9), new Item(1)], eBinaryHeapSortMode.kMin);
        // Sorting to the mode already in use must leave the minimum, 1, on top.
        heap.Sort(eBinaryHeapSortMode.kMin);
        Assert.Equal(1, heap.Top()!.sortScore);
        heap.Sort(eBinaryHeapSortMode.kMax);
        Assert.Equal(9, heap.Top()!.sortScore);
        // Switching to max order moves elements between slots, so the stored indices have to be
        // rewritten as well.
        AssertPositionsTrue(heap);
    }

    [Fact]
    public void GrowsByFactorOrByFourSlots()
    {
        var heap = new BinaryHeap<Item>(1, eBinaryHeapSortMode.kMin);
        heap.Insert(new Item(1));
        // The first insertion already outgrows a capacity of 1. Growth by factor would give only
        // about 2 here, so the four-slot step decides: 1 + 4 = 5.
        Assert.Equal(5, heap.Capacity);

        var sizes = new List<int>();
        var ten = new BinaryHeap<Item>(10, eBinaryHeapSortMode.kMin);
        for (int i = 0; i < 5; i++)
        {
            // A negative size lets the heap choose the next capacity itself.
            ten.ResizeArray(-1);
            sizes.Add(ten.Capacity);
        }

        // Each step fits a factor of 1.6 rounded to the nearest integer: 16 * 1.6 = 25.6 gives 26,
        // 26 * 1.6 = 41.6 gives 42, 42 * 1.6 = 67.2 gives 67. Adding four would be less at each of
        // these sizes.
        Assert.Equal([16, 26, 42, 67, 107], sizes);
    }

    [Fact]
    public void RemoveAtKeepsOrderAndPositions()
    {
        // 7 and 20 share no factor, so this yields each score from 0 to 19 once, in mixed order:
        // 0, 7, 14, 1, 8, 15 and so on. Distinct scores make the final comparison unambiguous.
        var items = Enumerable.Range(0, 20).Select(i => new Item((i * 7) % 20)).ToArray();
        var heap = new BinaryHeap<Item>(4, eBinaryHeapSortMode.kMin);
        foreach (Item item in items)
        {
            heap.Insert(item);
        }

        // 0 and 21 lie just outside the valid slots 1 to 20, and both calls must change nothing.
        heap.RemoveAt(0);
        heap.RemoveAt(21);
        Assert.Equal(20, heap.Count);

        Item last = heap.GetElement(20)!;
        Item beforeLast = heap.GetElement(19)!;
        // The last slot is a case of its own: there is no later element to fill the gap, so its
        // neighbour in slot 19 must stay put.
        heap.RemoveAt(20);
        Assert.Same(beforeLast, heap.GetElement(19));
        Assert.DoesNotContain(last, Enumerable.Range(1, heap.Count).Select(heap.GetElement));

        Item victim = items[5];
        // items[5] has score 15. Its slot is read only now, because insertions and the removal
        // above may have moved it.
        heap.RemoveAt(victim.heapIndex);
        AssertPositionsTrue(heap);
        float[] left = [.. items.Where(i => i != victim && i != last).Select(i => i.score).Order()];
        Assert.Equal(left, Drain(heap));
    }

    [Fact]
    public void ElementRebuildsAfterItsScoreChanges()
    {
        var items = Enumerable.Range(1, 10).Select(i => new Item(i)).ToArray();
        var heap = new BinaryHeap<Item>(items, eBinaryHeapSortMode.kMin);
        // Score 9 becomes 0, so this element has to rise to the top.
        items[8].score = 0;
        items[8].RebuildHeap(heap);
        // Score 1 becomes 50, so this one has to sink. Its index may have changed during the first
        // rebuild, which is why the heap must keep indices current for displaced elements too. The
        // drained list then lacks 1 and 9 and gains 0 and 50.
        items[0].score = 50;
        items[0].RebuildHeap(heap);
        AssertPositionsTrue(heap);
        Assert.Equal([0f, 2, 3, 4, 5, 6, 7, 8, 10, 50], Drain(heap));
    }

    [Fact]
    public void EmptyAfterLastPop()
    {
        var heap = new BinaryHeap<Item>(4, eBinaryHeapSortMode.kMin);
        heap.Insert(new Item(1));
        heap.Pop();
        Assert.Null(heap.Top());
        Assert.Null(heap.Pop());
        Assert.False(heap.HasValue());
    }

    [Fact]
    public void NullInsertionIsAProgrammingError()
    {
        var heap = new BinaryHeap<Item>(4, eBinaryHeapSortMode.kMin);
        // The cast picks the single-element overload; a bare null could also mean the array.
        var single = Assert.Throws<ArgumentNullException>(() => heap.Insert((Item)null!));
        Assert.StartsWith("BinaryHeap Not Support Insert Null Object", single.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => heap.Insert(null!, eBinaryHeapBuildMode.kN));
        Assert.Throws<ArgumentNullException>(() => heap.Insert([new Item(1), null!], eBinaryHeapBuildMode.kN));
        // The rejected array began with a valid element, yet nothing may be counted: a null
        // anywhere refuses the whole batch.
        Assert.Equal(0, heap.Count);
        var huge = Assert.Throws<InvalidOperationException>(() => heap.ResizeArray((1 << 30) + 1));
        Assert.StartsWith("Binary Heap Size really large (2^18).", huge.Message, StringComparison.Ordinal);
    }
}

public sealed class SearchTreeAndListTests
{
    /// <summary>
    /// Record equality compares score and name, so a freshly built instance can stand for a stored
    /// one in Find and Remove, and two elements with equal scores remain distinguishable by name.
    /// </summary>
    private sealed record Scored(float SortScore, string Name = "") : IBinarySearchTreeElement;

    /// <summary>
    /// Walks the tree twice, by delegate and by iterator, and fails if the two disagree, so each
    /// caller checks both paths.
    /// </summary>
    private static List<float> InOrder(SCBinarySearchTree<Scored> tree)
    {
        var seen = new List<float>();
        tree.Accept(d => seen.Add(d.SortScore));
        var viaIterator = new List<float>();
        Iterator<Scored> it = tree.Iterator();
        while (it.HasNext)
        {
            viaIterator.Add(it.Next()!.SortScore);
        }

        Assert.Equal(seen, viaIterator);
        return seen;
    }

    [Fact]
    public void TreeTraversesInAscendingOrderWithEqualScoresToTheRight()
    {
        var tree = new SCBinarySearchTree<Scored>();
        tree.Insert([new Scored(5), new Scored(2), new Scored(8), new Scored(5, "twin"), new Scored(1)]);
        Assert.Equal([1f, 2, 5, 5, 8], InOrder(tree));
        // The twin went right of the root 5, then left of 8.
        var twin = tree.Find(tree.HeadNode, new Scored(5, "twin"))!;
        Assert.Equal(8, twin.Parent!.SortScore);
        Assert.Equal(SCBinarySearchTree<Scored>.eNodeType.kLeft, twin.NodeType);
        // The search goes left from 5 to 2, then right, where nothing hangs, and so yields null.
        Assert.Null(tree.Find(tree.HeadNode, new Scored(3)));
        Assert.Throws<ArgumentNullException>(() => tree.Insert((Scored)null!));
    }

    [Fact]
    public void RemovingARootWithTwoChildrenHangsTheLeftSubtreeUnderTheRightMinimum()
    {
        var tree = new SCBinarySearchTree<Scored>();
        tree.Insert([new Scored(10), new Scored(5), new Scored(15), new Scored(12), new Scored(20), new Scored(3)]);
        tree.Remove(new Scored(10));
        var root = tree.HeadNode!;
        // With 10 gone, its right child 15 takes the root. The left subtree headed by 5 is
        // attached below 12, the smallest node on the right, which keeps the order intact: 15, 12,
        // 5, 3 going down the left side.
        Assert.Equal(15, root.SortScore);
        Assert.Null(root.Parent);
        Assert.Equal(SCBinarySearchTree<Scored>.eNodeType.kRoot, root.NodeType);
        var min = tree.GetMinNode(root)!;
        Assert.Equal(3, min.SortScore);
        Assert.Equal(12, tree.Find(root, new Scored(5))!.Parent!.SortScore);
        Assert.Equal([3f, 5, 12, 15, 20], InOrder(tree));
    }

    /// <summary>
    /// On the tree 5, 3, 8, 1, 9, node 3 has only a left child, 8 only a right child, 1 is a leaf,
    /// and 4 is absent, so removing it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 1f, 5, 8, 9 })]
    [InlineData(8f, new[] { 1f, 3, 5, 9 })]
    [InlineData(1f, new[] { 3f, 5, 8, 9 })]
    [InlineData(4f, new[] { 1f, 3, 5, 8, 9 })]
    public void RemoveLeafOrOneChildKeepsTheRest(float removed, float[] expected)
    {
        var tree = new SCBinarySearchTree<Scored>();
        tree.Insert([new Scored(5), new Scored(3), new Scored(8), new Scored(1), new Scored(9)]);
        tree.Remove(new Scored(removed));
        Assert.Equal(expected, InOrder(tree));
    }

    [Fact]
    public void LinkedListOperations()
    {
        var list = new SCLinkedList<int>();
        Assert.True(list.IsEmpty);
        // An empty list answers with the type's default value, 0 for int, instead of throwing.
        Assert.Equal(0, list.HeadData);
        Assert.False(list.Iterator().HasNext);
        list.InsertTail(2);
        list.InsertTail(3);
        list.InsertHead(1);
        Assert.Equal(1, list.HeadData);
        Assert.Equal(3, list.TailData);
        // Query gives the zero-based position of a value, or -1 when it is absent.
        Assert.Equal(1, list.Query(2));
        Assert.Equal(-1, list.Query(7));

        // Index 3 equals the length, one past the end, so the call is refused and the list stays
        // whole.
        Assert.False(list.RemoveAt(3));
        Assert.Equal([1, 2, 3], Items(list));
        Assert.True(list.RemoveAt(2));
        Assert.Equal([1, 2], Items(list));
        Assert.True(list.Remove(1));
        Assert.Equal(2, list.HeadData);
        Assert.False(list.Remove(1));
        // A negative index is accepted while an element remains: it takes out the 2, the only one
        // left. On the empty list below even index 0 is refused.
        Assert.True(list.RemoveAt(-1));
        Assert.True(list.IsEmpty);
        Assert.False(list.RemoveAt(0));
    }

    [Fact]
    public void VisitorsSeeEveryElementHeadFirst()
    {
        var list = new SCLinkedList<string>();
        list.InsertHead("b");
        list.InsertHead("a");
        var byDelegate = new List<string>();
        list.Accept(byDelegate.Add);
        var visitor = new Collector();
        list.Accept(visitor);
        Assert.Equal(["a", "b"], byDelegate);
        Assert.Equal(["a", "b"], visitor.Seen);
    }

    [Fact]
    public void StackPopsLastPushedAndEmptyValueWhenEmpty()
    {
        var stack = new SCStack<string>();
        Assert.True(stack.IsEmpty);
        Assert.Null(stack.Pop());
        stack.Push("a");
        stack.Push("b");
        Assert.Equal("b", stack.Top());
        Assert.Equal("b", stack.Pop());
        Assert.Equal("a", stack.Pop());
        // Popping past the bottom gives the default value again and leaves the stack usable and
        // empty.
        Assert.Null(stack.Pop());
        Assert.True(stack.IsEmpty);
    }

    private static List<int> Items(SCLinkedList<int> list)
    {
        var items = new List<int>();
        Iterator<int> it = list.Iterator();
        while (it.HasNext)
        {
            items.Add(it.Next());
        }

        return items;
    }

    private sealed class Collector : IListVisitor<string>
    {
        public List<string> Seen { get; } = [];

        public void Visit(string data) => Seen.Add(data);
    }
}

public sealed class PoolTests
{
    // Each test has its own element type: pools are one per type per process.
    public sealed class CacheLimited : Pooled;

    public sealed class CreateLimited : Pooled;

    public sealed class Prefilled : Pooled;

    public sealed class Trimmed : Pooled;

    public abstract class Pooled : ICacheAble
    {
        public bool cacheFlag { get; set; }

        public int Resets { get; private set; }

        /// <summary>
        /// Counting the calls lets tests tell a recycle that reset the object from one that was
        /// turned away earlier.
        /// </summary>
        public void OnCacheReset() => Resets++;
    }

    [Fact]
    public void FullCacheRefusesButStillResets()
    {
        ObjectPool<CacheLimited> pool = ObjectPool<CacheLimited>.S;
        pool.maxCacheCount = 2;
        var objects = new[] { new CacheLimited(), new CacheLimited(), new CacheLimited() };
        Assert.True(pool.Recycle(objects[0]));
        Assert.True(pool.Recycle(objects[1]));
        // The cache already holds 2, so the object is refused, but it must still have been reset.
        Assert.False(pool.Recycle(objects[2]));
        Assert.Equal(1, objects[2].Resets);
        // This object is already cached. The call is turned away before the reset, so its count
        // stays at 1.
        Assert.False(pool.Recycle(objects[0]));
        Assert.Equal(1, objects[0].Resets);
        Assert.Equal(2, pool.currentCount);

        // Last in, first out: objects[1] was cached after objects[0]. Allocation also clears the
        // flag, without which a later recycle would be taken for a duplicate.
        Assert.Same(objects[1], pool.Allocate());
        Assert.False(objects[1].cacheFlag);
    }

    [Fact]
    public void CreationLimitCountsEveryObjectEverMade()
    {
        ObjectPool<CreateLimited> pool = ObjectPool<CreateLimited>.S;
        pool.maxCreateCount = 1;
        CreateLimited? first = pool.Allocate();
        Assert.NotNull(first);
        // The limit counts creations, not objects in use, so recycling frees no allowance; it only
        // makes the same object available again.
        Assert.Null(pool.Allocate());
        pool.Recycle(first);
        Assert.Same(first, pool.Allocate());
        Assert.Null(pool.Allocate());
        // Assigning -1 does not reopen creation: the cached object still comes out, and the next
        // request still gets null.
        pool.maxCreateCount = -1;
        pool.Recycle(first);
        Assert.Same(first, pool.Allocate());
        Assert.Null(pool.Allocate());
    }

    /// <summary>
    /// The fill stops at the smaller number, min(5, 10) = 5 and min(10, 4) = 4, except that a
    /// maximum of 0 sets no cap, so 3 stay.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5)]
    [InlineData(0, 3, 3)]
    [InlineData(10, 4, 4)]
    public void InitFillsUpToTheSmallerLimit(int maxCount, int initCount, int expected)
    {
        // The three cases share one element type and hence one pool, so each starts from a fresh
        // instance.
        ObjectPool<Prefilled> pool = ObjectPool<Prefilled>.ResetInstance();
        pool.Init(maxCount, initCount);
        Assert.Equal(expected, pool.currentCount);
        // Prefilled objects do not count towards the creation limit.
        Assert.Equal(0, pool.createCount);
    }

    [Fact]
    public void LoweringTheCacheLimitDropsTheMostRecent()
    {
        ObjectPool<Trimmed> pool = ObjectPool<Trimmed>.S;
        var a = new Trimmed();
        var b = new Trimmed();
        var c = new Trimmed();
        pool.Recycle(a);
        pool.Recycle(b);
        pool.Recycle(c);
        // Trimming takes from the top of the stack: c and b go, and a, recycled first, survives.
        pool.maxCacheCount = 1;
        Assert.Equal(1, pool.currentCount);
        Assert.Same(a, pool.Allocate());
    }

    [Fact]
    public void ListPoolHandsBackClearedLists()
    {
        List<int> list = ListPool<int>.Allocate();
        list.Add(4);
        ListPool<int>.Recycle(list);
        // Recycling null is accepted and adds nothing, as the next allocation still returns the
        // earlier list.
        ListPool<int>.Recycle(null);
        List<int> again = ListPool<int>.Allocate();
        Assert.Same(list, again);
        Assert.Empty(again);
    }

    [Fact]
    public void RefCounterCallsZeroOnlyOnTheWayDownFromOne()
    {
        var counter = new CountingRef();
        counter.AddRef();
        counter.SubRef();
        Assert.Equal(1, counter.Zeroes);
        // The count goes 1, 0, -1. The callback belongs to the step from 1 to 0, so going below
        // zero must not fire it again.
        counter.SubRef();
        Assert.Equal(-1, counter.refCount);
        Assert.Equal(1, counter.Zeroes);
    }

    private sealed class CountingRef : RefCounter
    {
        public int Zeroes { get; private set; }

        public override void OnZeroRef() => Zeroes++;
    }
}
