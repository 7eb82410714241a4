namespace VarnokFramework.UI;

/// <summary>One registered kind of panel or page.</summary>
public sealed class UIData
{
    public int m_UIID;

    /// <summary>The name its template is loaded under through the resource loader.</summary>
    public string m_Name;

    /// <summary>The panel or page class the template's component is expected to be; null to accept any.</summary>
    public Type? m_PanelClassType;

    public int m_CacheCount;

    /// <summary>A temporary addition to <see cref="m_CacheCount"/>.</summary>
    public int m_ShortCacheCount;

    public bool m_IsSingleton = true;

    /// <summary>
    /// Names further resources to load with the template, given the open arguments: a name, a
    /// list of names, or null. Registered with the kind, so nothing is looked up by name.
    /// </summary>
    public Func<object[], object?>? m_PrepareDynamicResource;

    public UIData(int uiID, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        m_UIID = uiID;
        m_Name = name;
    }

    /// <summary>How many closed instances of the kind may be kept.</summary>
    public int cacheCount => m_CacheCount + m_ShortCacheCount;
}
