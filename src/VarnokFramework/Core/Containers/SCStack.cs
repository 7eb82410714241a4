namespace VarnokFramework.Core.Containers;

/// <summary>A stack on a linked list made on the first push. Main thread only.</summary>
public sealed class SCStack<T>
{
    private SCLinkedList<T>? m_List;

    public bool IsEmpty => m_List is null || m_List.IsEmpty;

    public void Push(T data)
    {
        m_List ??= new SCLinkedList<T>();
        m_List.InsertHead(data);
    }

    /// <summary>Takes the top; the empty value of T when the stack is empty.</summary>
    public T? Pop()
    {
        if (m_List is null || m_List.IsEmpty)
        {
            return default;
        }

        T? top = m_List.HeadData;
        m_List.RemoveHead();
        return top;
    }

    public T? Top() => m_List is null ? default : m_List.HeadData;
}
