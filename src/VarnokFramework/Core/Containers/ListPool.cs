namespace VarnokFramework.Core.Containers;

/// <summary>A process-wide cache of empty lists, one per element type, without a size limit. Main thread only.</summary>
public static class ListPool<T>
{
    private static Stack<List<T>>? m_CacheStack;

    public static List<T> Allocate() => m_CacheStack is { Count: > 0 } ? m_CacheStack.Pop() : [];

    public static void Recycle(List<T>? list)
    {
        if (list is null)
        {
            return;
        }

        list.Clear();
        m_CacheStack ??= new Stack<List<T>>();
        m_CacheStack.Push(list);
    }
}
