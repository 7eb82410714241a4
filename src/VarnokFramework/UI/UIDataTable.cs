using Engine.Diagnostics;
using VarnokFramework.Core;

namespace VarnokFramework.UI;

/// <summary>The registered kinds of panels and pages, by identifier; filled at start-up.</summary>
public static class UIDataTable
{
    private static readonly Dictionary<int, UIData> m_UIDataMap = [];

    /// <summary>Registers a kind named by the identifier's text ("MainPanel" for <c>UIID.MainPanel</c>).</summary>
    public static void AddPanelData<T>(T uiID, Type? pType, bool singleton, int cacheCount)
        where T : struct, IConvertible => AddPanelData(uiID, pType, singleton, cacheCount, null);

    /// <summary>As <see cref="AddPanelData{T}(T, Type?, bool, int)"/>, with the kind's dynamic resources.</summary>
    public static void AddPanelData<T>(T uiID, Type? pType, bool singleton, int cacheCount, Func<object[], object?>? prepareDynamicResource)
        where T : struct, IConvertible
    {
        Add(new UIData(IntKey.ToInt(uiID), IntKey.Text(uiID))
        {
            m_PanelClassType = pType,
            m_IsSingleton = singleton,
            m_CacheCount = cacheCount,
            m_PrepareDynamicResource = prepareDynamicResource,
        });
    }

    /// <summary>Registers a single-instance kind without an expected class.</summary>
    public static void AddPanelDataCache<T>(T uiID, int cacheCount)
        where T : struct, IConvertible => AddPanelData(uiID, null, true, cacheCount);

    /// <summary>Stores the entry; a second entry for the same identifier is refused with a warning.</summary>
    public static void Add(UIData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!m_UIDataMap.TryAdd(data.m_UIID, data))
        {
            Log.w("Already Add UIData:" + data.m_UIID);
        }
    }

    public static UIData? Get<T>(T uiID)
        where T : struct, IConvertible => m_UIDataMap.GetValueOrDefault(IntKey.ToInt(uiID));

    /// <summary>Forgets every kind, for a program (or test) that registers them anew.</summary>
    public static void Clear() => m_UIDataMap.Clear();

    internal static UIData? Get(int uiID) => m_UIDataMap.GetValueOrDefault(uiID);

    internal static void LogUnknown(int uiID) =>
        EngineLog.Error("Failed to OpenPanel, Not Find UIData for UIID:" + uiID + ", Please Register In UI DataTable!");
}
