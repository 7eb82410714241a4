namespace VarnokFramework.Core.Containers;

/// <summary>An element of a <see cref="BinaryHeap{T}"/>: it reports its score and is told where the heap put it.</summary>
public interface IBinaryHeapElement
{
    float sortScore { get; }

    int heapIndex { set; }

    /// <summary>Asks the heap to restore order after this element's score changed.</summary>
    void RebuildHeap<T>(BinaryHeap<T> heap)
        where T : class, IBinaryHeapElement;
}
