/*
 * Chains ListNode<T> objects from a head field, with no stored tail or count. Work at the head
 * therefore takes constant time, which SCStack builds on, while TailNode and everything based on
 * it walk the whole chain. Removal relinks the predecessor, or moves the head field when there is
 * none. Both Accept overloads and the iterator follow the live nodes instead of a copy, so changes
 * made during a walk can show up in it.
 */
namespace VarnokFramework.Core.Containers;

/// <summary>A singly linked list that keeps only its head. Main thread only.</summary>
public sealed class SCLinkedList<T> : ISCList<T>, Iteratable<T>
{
    private ListNode<T>? m_HeadNode;

    public ListNode<T>? HeadNode => m_HeadNode;

    public ListNode<T>? TailNode
    {
        get
        {
            ListNode<T>? node = m_HeadNode;
            while (node?.Next is not null)
            {
                node = node.Next;
            }

            return node;
        }
    }

    /// <summary>
    /// An empty list gives the default of T, which for an int looks the same as a stored 0; IsEmpty
    /// tells them apart.
    /// </summary>
    public T? HeadData => m_HeadNode is null ? default : m_HeadNode.Data;

    public T? TailData
    {
        get
        {
            ListNode<T>? tail = TailNode;
            return tail is null ? default : tail.Data;
        }
    }

    public bool IsEmpty => m_HeadNode is null;

    public void InsertHead(T data) => m_HeadNode = new ListNode<T> { Data = data, Next = m_HeadNode };

    /// <summary>
    /// Walks to the end on each call, so building a list of n elements this way takes time
    /// proportional to n squared.
    /// </summary>
    public void InsertTail(T data)
    {
        var node = new ListNode<T> { Data = data };
        ListNode<T>? tail = TailNode;
        if (tail is null)
        {
            m_HeadNode = node;
        }
        else
        {
            tail.Next = node;
        }
    }

    public void RemoveHead()
    {
        if (m_HeadNode is not null)
        {
            m_HeadNode = m_HeadNode.Next;
        }
    }

    /// <summary>Removes the node at a zero-based position (0 or below: the head); false when the list is too short.</summary>
    public bool RemoveAt(int index)
    {
        if (m_HeadNode is null)
        {
            return false;
        }

        if (index <= 0)
        {
            RemoveHead();
            return true;
        }

        // Stops at the node before the target, since only that node's link can drop it. For index
        // 2 in A, B, C the loop steps once to B, and C is unlinked; for index 3 it ends on C,
        // which has no successor, so the result is false.
        ListNode<T>? before = m_HeadNode;
        for (int i = 1; i < index && before is not null; i++)
        {
            before = before.Next;
        }

        if (before?.Next is null)
        {
            return false;
        }

        before.Next = before.Next.Next;
        return true;
    }

    /// <summary>Removes the first node whose data equals <paramref name="data"/>.</summary>
    public bool Remove(T data)
    {
        // Trails one node behind the walk; still null at a match means the head itself matched.
        ListNode<T>? before = null;
        for (ListNode<T>? node = m_HeadNode; node is not null; before = node, node = node.Next)
        {
            if (EqualityComparer<T>.Default.Equals(node.Data, data))
            {
                if (before is null)
                {
                    m_HeadNode = node.Next;
                }
                else
                {
                    before.Next = node.Next;
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>The zero-based position of the first node whose data equals <paramref name="data"/>, or -1.</summary>
    public int Query(T data)
    {
        int index = 0;
        for (ListNode<T>? node = m_HeadNode; node is not null; node = node.Next, index++)
        {
            if (EqualityComparer<T>.Default.Equals(node.Data, data))
            {
                return index;
            }
        }

        return -1;
    }

    /// <summary>
    /// The successor is read after the visitor returns, so a visitor may remove the element it is
    /// given and the walk goes on, and elements it appends are visited too.
    /// </summary>
    public void Accept(IListVisitor<T> visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        for (ListNode<T>? node = m_HeadNode; node is not null; node = node.Next)
        {
            visitor.Visit(node.Data);
        }
    }

    public void Accept(ListVisitorDelegate<T> visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        for (ListNode<T>? node = m_HeadNode; node is not null; node = node.Next)
        {
            visitor(node.Data);
        }
    }

    /// <summary>
    /// The head is taken now: nodes later put in front of it are not seen by this iterator.
    /// </summary>
    public Iterator<T> Iterator() => new LinkedListIterator(m_HeadNode);

    /// <summary>Starts at a sentinel whose successor is the head, so an empty list yields nothing.</summary>
    public sealed class LinkedListIterator : Iterator<T>
    {
        private readonly ListNode<T>? m_HeadNode;
        private ListNode<T> m_CurrentNode;

        public LinkedListIterator(ListNode<T>? headNode)
        {
            m_HeadNode = headNode;
            // The sentinel only supplies the first link; its own data is not returned, because
            // Next steps forward before reading.
            m_CurrentNode = new ListNode<T> { Next = m_HeadNode };
        }

        public bool HasNext => m_CurrentNode.Next is not null;

        public T? Next()
        {
            if (m_CurrentNode.Next is null)
            {
                return default;
            }

            m_CurrentNode = m_CurrentNode.Next;
            return m_CurrentNode.Data;
        }
    }
}
