using System.Text.Json.Serialization;

namespace SdkAdapter.Ads;

/// <summary>One ad unit of the advert configuration: its network, kind, place, identifier and priority.</summary>
public sealed class AdConfig
{
#pragma warning disable CA1051 // the asset's keys, read by these names
    public string platformName = "";

    public string adTypeName = "";

    public string sceneName = "";

    public string adUnit = "";

    public int priority;
#pragma warning restore CA1051

    private AdType m_AdType;
    private AdPlatform m_AdPlatform;
    private bool m_Known;

    [JsonIgnore]
    public AdType adType => m_AdType;

    [JsonIgnore]
    public AdPlatform platform => m_AdPlatform;

    /// <summary>True when both name fields named known values after <see cref="Resolve"/>.</summary>
    [JsonIgnore]
    public bool isKnown => m_Known;

    /// <summary>Fills the kind and network from their names.</summary>
    public void Resolve()
    {
        m_Known = AdNames.TryType(adTypeName, out m_AdType) & AdNames.TryPlatform(platformName, out m_AdPlatform);
    }
}
