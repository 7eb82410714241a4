using VarnokFramework.Core.Containers;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Events;

/// <summary>
/// A synchronous publish-subscribe bus keyed by 32-bit integers; an enumeration member and its
/// integer value are the same key. A send walks the key's listener list in place, so listeners
/// may unregister themselves, or append others, while being called. Main thread only.
/// </summary>
public sealed class EnumEventSystem : TSingleton<EnumEventSystem>, ICacheAble
{
    private static readonly object[] s_EmptyParam = [];

    private readonly Dictionary<int, ListenerWrap> m_AllListenerMap = new(50);
    private bool m_CacheFlag;

    public bool cacheFlag
    {
        get => m_CacheFlag;
        set => m_CacheFlag = value;
    }

    /// <summary>Adds a listener for the key; false (with a warning) when it is already registered there.</summary>
    public bool Register<T>(T key, OnEvent fun)
        where T : struct, IConvertible
    {
        ArgumentNullException.ThrowIfNull(fun);
        int id = IntKey.ToInt(key);
        if (!m_AllListenerMap.TryGetValue(id, out ListenerWrap? wrap))
        {
            wrap = new ListenerWrap();
            m_AllListenerMap.Add(id, wrap);
        }

        if (!wrap.Add(fun))
        {
            Log.w("Already Register Same Event:" + IntKey.Text(key));
            return false;
        }

        return true;
    }

    /// <summary>Removes the listener from the key; the key stays known to <see cref="Send{T}(T)"/>.</summary>
    public void UnRegister<T>(T key, OnEvent fun)
        where T : struct, IConvertible
    {
        if (fun is not null && m_AllListenerMap.TryGetValue(IntKey.ToInt(key), out ListenerWrap? wrap))
        {
            wrap.Remove(fun);
        }
    }

    /// <summary>Calls the key's listeners without arguments; true when the key was ever registered.</summary>
    public bool Send<T>(T key)
        where T : struct, IConvertible => Fire(IntKey.ToInt(key), s_EmptyParam);

    /// <summary>Calls the key's listeners with the arguments; true when the key was ever registered.</summary>
    public bool Send<T>(T key, params object[] param)
        where T : struct, IConvertible => Fire(IntKey.ToInt(key), param ?? s_EmptyParam);

    /// <summary>Forgets every key and listener.</summary>
    public void OnCacheReset() => m_AllListenerMap.Clear();

    private bool Fire(int key, object[] param)
    {
        if (!m_AllListenerMap.TryGetValue(key, out ListenerWrap? wrap))
        {
            return false;
        }

        wrap.Fire(key, param);
        return true;
    }

    /// <summary>The listeners of one key, in order of registration.</summary>
    private sealed class ListenerWrap
    {
        private LinkedList<OnEvent>? m_EventList;

        public bool Add(OnEvent fun)
        {
            m_EventList ??= new LinkedList<OnEvent>();
            if (m_EventList.Contains(fun))
            {
                return false;
            }

            m_EventList.AddLast(fun);
            return true;
        }

        public void Remove(OnEvent fun) => m_EventList?.Remove(fun);

        public void Fire(int key, object[] param)
        {
            LinkedListNode<OnEvent>? node = m_EventList?.First;
            while (node is not null)
            {
                // A listener that removes itself loses its link; the successor noted before the call carries on.
                LinkedListNode<OnEvent>? noted = node.Next;
                node.Value(key, param);
                node = node.Next ?? noted;
            }
        }
    }
}
