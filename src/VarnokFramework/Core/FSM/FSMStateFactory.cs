using Engine.Diagnostics;

namespace VarnokFramework.Core.FSM;

/// <summary>Makes states from integer keys through registered creators, caching them unless told to always create.</summary>
public class FSMStateFactory<T>(bool alwaysCreate)
{
    private readonly bool m_AlwaysCreate = alwaysCreate;
    private Dictionary<int, FSMState<T>>? m_StateCache;
    private Dictionary<int, StateCreator>? m_CreatorMap;

    public delegate FSMState<T> StateCreator();

    public bool alwaysCreate => m_AlwaysCreate;

    /// <summary>Adds the creator of a key; a null creator, or a key that has one already, is refused with an error line.</summary>
    public void RegisterCreator<TKey>(TKey key, StateCreator creator)
        where TKey : struct, IConvertible
    {
        if (creator is null)
        {
            EngineLog.Error("Can not register null State Creator.");
            return;
        }

        m_CreatorMap ??= [];
        m_StateCache ??= [];
        if (!m_CreatorMap.TryAdd(IntKey.ToInt(key), creator))
        {
            EngineLog.Error("State Creator Already Registered: " + IntKey.Text(key));
        }
    }

    public void UnRegisterCreator<TKey>(TKey key)
        where TKey : struct, IConvertible => m_CreatorMap?.Remove(IntKey.ToInt(key));

    /// <summary>Caches the state under the key unless one is cached there already (the first stays).</summary>
    public void RegisterState<TKey>(TKey k, FSMState<T>? state)
        where TKey : struct, IConvertible
    {
        if (state is null)
        {
            return;
        }

        m_StateCache ??= [];
        m_StateCache.TryAdd(IntKey.ToInt(k), state);
    }

    public FSMState<T>? GetStateFromCache<TKey>(TKey key)
        where TKey : struct, IConvertible => m_StateCache?.GetValueOrDefault(IntKey.ToInt(key));

    /// <summary>A new state when forced or always creating, else the cached one, made and cached on first request.</summary>
    public FSMState<T>? GetState<TKey>(TKey k, bool forceCreate)
        where TKey : struct, IConvertible
    {
        int id = IntKey.ToInt(k);
        if (!forceCreate && !m_AlwaysCreate && m_StateCache is not null && m_StateCache.TryGetValue(id, out FSMState<T>? cached))
        {
            return cached;
        }

        if (m_CreatorMap is null)
        {
            return null;
        }

        if (!m_CreatorMap.TryGetValue(id, out StateCreator? creator))
        {
            Log.w("Not Find State Creator For: " + IntKey.Text(k));
            return null;
        }

        FSMState<T> state = creator();
        if (!forceCreate && !m_AlwaysCreate)
        {
            RegisterState(id, state);
        }

        return state;
    }
}
