/*
 * Keeps elements in linked nodes: scores below a node's lie to its left, the rest to its right,
 * and Find, Remove and the iterator depend on that rule. Insert walks down from the head to a free
 * slot; Find takes the same turns, testing elements for equality on the way. Remove locates its
 * node through Find and relinks the neighbours through Replace. A link is recorded on both sides,
 * in the parent's child property and in the child's parent and node type, so the two must change
 * together. Accept runs on BinarySearchTreeIterator, which holds its pending nodes in an SCStack.
 */
namespace VarnokFramework.Core.Containers;

/// <summary>
/// An unbalanced binary search tree ordered by element score (equal scores go right), with
/// in-order traversal. Main thread only.
/// </summary>
public sealed class SCBinarySearchTree<T> : Iteratable<T>
    where T : class, IBinarySearchTreeElement
{
    private const string NullElementMessage = "BinarySearchTree Not Support Insert Null Object";

    private Node? m_HeadNode;

    public delegate void DataVisitor(T data);

    /// <summary>Which link of its parent holds a node.</summary>
    public enum eNodeType
    {
        kLeft = 0,
        kRight = 1,
        kRoot = 2,
    }

    public Node? HeadNode => m_HeadNode;

    /// <summary>
    /// Inserts in array order, which decides the shape: scores 1, 2, 3 form a chain of right
    /// children, while 2, 1, 3 give a balanced tree. A null element throws midway, and the elements
    /// before it stay inserted.
    /// </summary>
    public void Insert(T[] dataArray)
    {
        if (dataArray is null)
        {
            throw new ArgumentNullException(nameof(dataArray), NullElementMessage);
        }

        foreach (T data in dataArray)
        {
            Insert(data);
        }
    }

    public void Insert(T data)
    {
        if (data is null)
        {
            throw new ArgumentNullException(nameof(data), NullElementMessage);
        }

        var node = new Node(data);
        if (m_HeadNode is null)
        {
            node.SetParent(null, eNodeType.kRoot);
            m_HeadNode = node;
            return;
        }

        Node current = m_HeadNode;
        while (true)
        {
            if (data.SortScore < current.SortScore)
            {
                if (current.LeftChild is null)
                {
                    current.LeftChild = node;
                    node.SetParent(current, eNodeType.kLeft);
                    return;
                }

                current = current.LeftChild;
            }
            else
            {
                if (current.RightChild is null)
                {
                    current.RightChild = node;
                    node.SetParent(current, eNodeType.kRight);
                    return;
                }

                current = current.RightChild;
            }
        }
    }

    /// <summary>The first node from <paramref name="head"/> whose data equals <paramref name="data"/>, or null.</summary>
    public Node? Find(Node? head, T? data)
    {
        if (data is null)
        {
            return null;
        }

        Node? node = head;
        while (node is not null)
        {
            if (EqualityComparer<T>.Default.Equals(node.Data, data))
            {
                return node;
            }

            // Equal scores turn right, as in Insert, so different elements that share a score can
            // all be reached.
            node = data.SortScore < node.SortScore ? node.LeftChild : node.RightChild;
        }

        return null;
    }

    public void Remove(T? data)
    {
        if (data is null)
        {
            return;
        }

        Node? node = Find(m_HeadNode, data);
        if (node is null)
        {
            Console.WriteLine("Not Find DeleteNode");
            return;
        }

        if (node.IsLeaf())
        {
            Replace(node, null);
        }
        else if (node.RightChild is not null)
        {
            // The right child takes the removed node's place and the left subtree moves below the
            // smallest node on the right. Removing 5 with children 3 and 8, where 8 has the left
            // child 6, lifts 8 and hangs 3 under 6, so the order stays 3, 6, 8.
            Node right = node.RightChild;
            Node? left = node.LeftChild;
            Replace(node, right);
            if (left is not null)
            {
                // The chain of left links ends at this node, so its left slot is free to take the
                // subtree.
                Node min = GetMinNode(right)!;
                min.LeftChild = left;
                left.SetParent(min, eNodeType.kLeft);
            }
        }
        else
        {
            Replace(node, node.LeftChild);
        }
    }

    /// <summary>Calls the visitor on every element in ascending score order.</summary>
    public void Accept(DataVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        Iterator<T> it = Iterator();
        while (it.HasNext)
        {
            visitor(it.Next()!);
        }
    }

    public Iterator<T> Iterator() => new BinarySearchTreeIterator(m_HeadNode);

    /// <summary>Follows left links from <paramref name="head"/> to the end.</summary>
    public Node? GetMinNode(Node? head)
    {
        Node? node = head;
        while (node?.LeftChild is not null)
        {
            node = node.LeftChild;
        }

        return node;
    }

    // Puts `replacement` (or nothing) into the link of the parent that held `node`.
    private void Replace(Node node, Node? replacement)
    {
        // A null parent marks the head, whose link is the tree's own field. The removed node keeps
        // its old links.
        Node? parent = node.Parent;
        eNodeType type = node.NodeType;
        if (parent is null)
        {
            m_HeadNode = replacement;
            replacement?.SetParent(null, eNodeType.kRoot);
            return;
        }

        if (type == eNodeType.kLeft)
        {
            parent.LeftChild = replacement;
        }
        else
        {
            parent.RightChild = replacement;
        }

        // Without this, a later removal of the replacement would edit the wrong link.
        replacement?.SetParent(parent, type);
    }

    public sealed class Node(T data)
    {
        private Node? m_Parent;
        private eNodeType m_NodeType = eNodeType.kRoot;
        private readonly T m_Data = data;

        public Node? LeftChild { get; set; }

        public Node? RightChild { get; set; }

        public T Data => m_Data;

        public Node? Parent => m_Parent;

        public eNodeType NodeType => m_NodeType;

        /// <summary>
        /// Read from the data on each call, so a score that changes while the element is in the
        /// tree can send Find down the wrong side.
        /// </summary>
        public float SortScore => m_Data.SortScore;

        public bool IsLeaf() => LeftChild is null && RightChild is null;

        public void SetParent(Node? parent, eNodeType nodeType)
        {
            m_Parent = parent;
            m_NodeType = nodeType;
        }
    }

    /// <summary>In-order walk with an explicit stack.</summary>
    public sealed class BinarySearchTreeIterator : Iterator<T>
    {
        private readonly Node? m_HeadNode;
        private readonly SCStack<Node> m_Stack = new();
        private Node? m_Current;

        public BinarySearchTreeIterator(Node? headNode)
        {
            m_HeadNode = headNode;
            m_Current = m_HeadNode;
        }

        public bool HasNext => m_Current is not null || !m_Stack.IsEmpty;

        /// <summary>
        /// With 5 over 3 and 8, the first call stacks 5 and 3 and returns 3, the second returns 5
        /// and steps to 8, the third returns 8. After that the empty stack yields null.
        /// </summary>
        public T? Next()
        {
            while (m_Current is not null)
            {
                m_Stack.Push(m_Current);
                m_Current = m_Current.LeftChild;
            }

            Node? node = m_Stack.Pop();
            if (node is null)
            {
                return default;
            }

            m_Current = node.RightChild;
            return node.Data;
        }
    }
}
