using VarnokFramework.Core.Containers;

namespace VarnokFramework.Core.Events;

/// <summary>
/// Remembers what one owner registered on a bus, so that all of it can be unregistered in one
/// call; pooled, and emptied when handed back.
/// </summary>
public sealed class EventRegister : ICacheAble
{
    private EnumEventSystem? m_EventSystem;
    private List<EventRegisterUnit>? m_DataList;
    private bool m_CacheFlag;

    public EventRegister()
    {
    }

    public EventRegister(EnumEventSystem eventSystem)
    {
        m_EventSystem = eventSystem;
    }

    public EnumEventSystem? eventSystem
    {
        get => m_EventSystem;
        set => m_EventSystem = value;
    }

    public bool cacheFlag
    {
        get => m_CacheFlag;
        set => m_CacheFlag = value;
    }

    /// <summary>Registers with the bound bus and records the pair when that succeeded.</summary>
    public void Register<T>(T key, OnEvent listener)
        where T : struct, IConvertible
    {
        if (m_EventSystem is null)
        {
            throw new InvalidOperationException("EventRegister has no event system bound; set eventSystem before registering.");
        }

        if (m_EventSystem.Register(key, listener))
        {
            m_DataList ??= [];
            m_DataList.Add(new EventRegisterUnit(IntKey.ToInt(key), listener));
        }
    }

    /// <summary>Unregisters every recorded pair, last recorded first.</summary>
    public void UnRegisterAll()
    {
        if (m_DataList is null)
        {
            return;
        }

        for (int i = m_DataList.Count - 1; i >= 0; i--)
        {
            EventRegisterUnit unit = m_DataList[i];
            m_EventSystem?.UnRegister(unit.m_Key, unit.m_Listener);
        }

        m_DataList.Clear();
    }

    public void Reset()
    {
        UnRegisterAll();
        m_EventSystem = null;
    }

    public void OnCacheReset() => Reset();

    private readonly record struct EventRegisterUnit(int m_Key, OnEvent m_Listener);
}
