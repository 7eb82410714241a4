/*
 * Keeps the element with the lowest or highest score, depending on the sort mode, in slot 1, where
 * Top reads it and Pop takes it. Inserting, removing and re-sorting all come down to SiftUp and
 * SiftDown, which move elements along one path of the tree and write their heapIndex as they go.
 * The heap does not notice when a score changes: the caller has to pass the element's slot to
 * RebuildAtIndex before relying on the order again. An element that leaves through Pop, RemoveAt
 * or Clear keeps its last heapIndex, so that number means nothing afterwards.
 */
namespace VarnokFramework.Core.Containers;

/// <summary>
/// An array-backed binary heap. Slot 0 is unused; the children of slot i are 2i and 2i+1. Each
/// element is told its slot whenever the heap places it, so it can be removed or re-sorted in
/// place. Equal scores never pass each other. Main thread only.
/// </summary>
public sealed class BinaryHeap<T>
    where T : class, IBinaryHeapElement
{
    private const int MaxSize = 1 << 30;
    private const string NullElementMessage = "BinaryHeap Not Support Insert Null Object";

    private T?[] m_Array;
    private readonly float m_GrowthFactor = 1.6f;
    /// <summary>
    /// Both the last used slot and the element count, since elements start at slot 1. Slots above
    /// it hold null, so removed elements are not kept alive by the array.
    /// </summary>
    private int m_LastChildIndex;
    private eBinaryHeapSortMode m_SortMode;

    /// <summary>
    /// The size counts slots, not elements: 10 leaves room for 9 before the array grows. Zero is
    /// allowed, as the first insert then grows the array to 4 slots.
    /// </summary>
    public BinaryHeap(int minSize, eBinaryHeapSortMode sortMode)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minSize);
        m_Array = new T?[minSize];
        m_SortMode = sortMode;
    }

    public BinaryHeap(T[]? dataArray, eBinaryHeapSortMode sortMode)
    {
        m_Array = new T?[dataArray is null ? 10 : dataArray.Length + 1];
        m_SortMode = sortMode;
        if (dataArray is not null)
        {
            Insert(dataArray, eBinaryHeapBuildMode.kN);
        }
    }

    /// <summary>The number of elements.</summary>
    public int Count => m_LastChildIndex;

    /// <summary>The number of slots, slot 0 included.</summary>
    public int Capacity => m_Array.Length;

    public eBinaryHeapSortMode sortMode => m_SortMode;

    public void Clear()
    {
        m_Array = new T?[10];
        m_LastChildIndex = 0;
    }

    public void Insert(T[] dataArray, eBinaryHeapBuildMode buildMode)
    {
        if (dataArray is null)
        {
            throw new ArgumentNullException(nameof(dataArray), NullElementMessage);
        }

        // Checked before anything is stored, so a null in the input leaves the heap as it was.
        if (Array.IndexOf(dataArray, null) >= 0)
        {
            throw new ArgumentNullException(nameof(dataArray), NullElementMessage);
        }

        // The extra one pays for slot 0: 3 elements held and 4 added need 8 slots, with the last
        // element in slot 7.
        int needed = m_LastChildIndex + dataArray.Length + 1;
        if (needed >= m_Array.Length)
        {
            ResizeArray(needed);
        }

        // kNLog sifts up element by element, up to log n steps for each; the other way appends
        // everything unordered and restores order in one pass of linear cost.
        if (buildMode == eBinaryHeapBuildMode.kNLog)
        {
            foreach (T element in dataArray)
            {
                Insert(element);
            }

            return;
        }

        // Every appended element learns its slot, also the leaves the rebuild leaves in place.
        foreach (T element in dataArray)
        {
            m_LastChildIndex++;
            m_Array[m_LastChildIndex] = element;
            element.heapIndex = m_LastChildIndex;
        }

        SortAsCurrentMode();
    }

    public void Insert(T element)
    {
        if (element is null)
        {
            throw new ArgumentNullException(nameof(element), NullElementMessage);
        }

        int slot = m_LastChildIndex + 1;
        if (slot >= m_Array.Length)
        {
            ResizeArray(-1);
        }

        m_LastChildIndex = slot;
        m_Array[slot] = element;
        SiftUp(slot);
    }

    /// <summary>Takes the top element; null when empty.</summary>
    public T? Pop()
    {
        if (m_LastChildIndex == 0)
        {
            return null;
        }

        // The last element fills the hole at the top, which keeps the slots contiguous, and then
        // sinks to its place. With a single element it is moved onto itself and then cleared.
        T? top = m_Array[1];
        m_Array[1] = m_Array[m_LastChildIndex];
        m_Array[m_LastChildIndex] = null;
        m_LastChildIndex--;
        if (m_LastChildIndex > 0)
        {
            SiftDown(1);
        }

        return top;
    }

    public T? Top() => m_LastChildIndex == 0 ? null : m_Array[1];

    /// <summary>
    /// Reorders only when the mode changes; passing the current mode does nothing even if scores
    /// have changed, for which SortAsCurrentMode is the call.
    /// </summary>
    public void Sort(eBinaryHeapSortMode sortMode)
    {
        if (sortMode == m_SortMode)
        {
            return;
        }

        m_SortMode = sortMode;
        SortAsCurrentMode();
    }

    /// <summary>Restores order around one slot after its element's score changed.</summary>
    public void RebuildAtIndex(int index)
    {
        if (index > m_LastChildIndex || index < 1)
        {
            return;
        }

        // With the rest of the heap in order, a changed score breaks it in one direction only, so
        // either the parent or the children need checking, not both.
        if (index > 1 && Beats(m_Array[index]!, m_Array[index / 2]!))
        {
            SiftUp(index);
        }
        else
        {
            SiftDown(index);
        }
    }

    public void SortAsCurrentMode()
    {
        if (m_LastChildIndex < 2)
        {
            return;
        }

        // Slots above half the count have no children. Going backwards means both subtrees of a
        // slot are already heaps when it is sifted: with 7 elements the order is 3, 2, 1.
        for (int i = m_LastChildIndex / 2; i >= 1; i--)
        {
            SiftDown(i);
        }
    }

    public void RemoveAt(int index)
    {
        if (index < 1 || index > m_LastChildIndex)
        {
            return;
        }

        if (index == m_LastChildIndex)
        {
            m_Array[index] = null;
            m_LastChildIndex--;
            return;
        }

        T last = m_Array[m_LastChildIndex]!;
        m_Array[index] = last;
        last.heapIndex = index;
        m_Array[m_LastChildIndex] = null;
        m_LastChildIndex--;
        // The moved element may come from another branch and so may have to rise. In min mode with
        // 1, 10, 2, 11, 12, 3 in slots 1 to 6, removing slot 4 puts 3 below 10, and it moves up to
        // slot 2.
        RebuildAtIndex(index);
    }

    /// <summary>The element in slot <paramref name="index"/>, or null above the count.</summary>
    public T? GetElement(int index) => index < 0 || index > m_LastChildIndex ? null : m_Array[index];

    public bool HasValue() => m_LastChildIndex > 0;

    /// <summary>Resizes to <paramref name="newSize"/> slots; a negative size grows by the growth factor.</summary>
    public void ResizeArray(int newSize)
    {
        if (newSize < 0)
        {
            int length = m_Array.Length;
            // The added 4 keeps small arrays growing: 0 slots become 4 and 5 become 9, while 10
            // become 16 by the factor.
            newSize = Math.Max(length + 4, (int)MathF.Round(m_GrowthFactor * length, MidpointRounding.ToEven));
        }

        if (newSize > MaxSize)
        {
            throw new InvalidOperationException(
                "Binary Heap Size really large (2^18). A heap size this large is probably the cause of pathfinding running in an infinite loop. \n"
                + "Remove this check (in BinaryHeap) if you are sure that it is not caused by a bug");
        }

        // Shrinking is allowed as long as the last used slot survives: 5 elements need at least 6
        // slots.
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(newSize, m_LastChildIndex);
        var grown = new T?[newSize];
        Array.Copy(m_Array, grown, Math.Min(m_Array.Length, newSize));
        m_Array = grown;
    }

    /// <summary>
    /// Strict comparison, so a tie counts as in order and stops a sift.
    /// </summary>
    private bool Beats(T a, T b) =>
        m_SortMode == eBinaryHeapSortMode.kMin ? a.sortScore < b.sortScore : a.sortScore > b.sortScore;

    /// <summary>
    /// Carries the element up, pulling beaten parents down one slot, and writes it once at the end.
    /// That final write also happens without a move, which is how a newly inserted element learns
    /// its slot.
    /// </summary>
    private void SiftUp(int i)
    {
        T? e = m_Array[i];
        if (e is null)
        {
            return;
        }

        while (i > 1)
        {
            T parent = m_Array[i / 2]!;
            if (!Beats(e, parent))
            {
                break;
            }

            m_Array[i] = parent;
            parent.heapIndex = i;
            i /= 2;
        }

        m_Array[i] = e;
        e.heapIndex = i;
    }

    private void SiftDown(int i)
    {
        T e = m_Array[i]!;
        int c = 2 * i;
        while (c <= m_LastChildIndex)
        {
            // Picks the better of two children, since the one that moves up becomes its sibling's
            // parent. The bound check covers a last parent with only a left child.
            if (c < m_LastChildIndex && Beats(m_Array[c + 1]!, m_Array[c]!))
            {
                c++;
            }

            T child = m_Array[c]!;
            if (!Beats(child, e))
            {
                break;
            }

            m_Array[i] = child;
            child.heapIndex = i;
            i = c;
            c = 2 * i;
        }

        m_Array[i] = e;
        e.heapIndex = i;
    }
}
