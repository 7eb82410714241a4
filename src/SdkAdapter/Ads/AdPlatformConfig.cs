using System.Text.Json.Serialization;

namespace SdkAdapter.Ads;

/// <summary>One advertising network of the advert configuration, with its ad units.</summary>
public sealed class AdPlatformConfig
{
#pragma warning disable CA1051 // the asset's keys, read by these names
    public bool enable;

    public string platformName = "";

    /// <summary>The network's application identifier; only logged.</summary>
    public string appId = "";

    /// <summary>Percentage (0 to 100) the platform-rate strategy uses.</summary>
    public int rate;

    public List<AdConfig> adConfigs = [];
#pragma warning restore CA1051

    private AdPlatform m_AdPlatform;
    private bool m_Known;

    [JsonIgnore]
    public AdPlatform platform => m_AdPlatform;

    [JsonIgnore]
    public bool isKnown => m_Known;

    /// <summary>Fills the network, and each unit's kind and network, from their names; drops null units.</summary>
    public void Resolve()
    {
        m_Known = AdNames.TryPlatform(platformName, out m_AdPlatform);
        adConfigs ??= [];
        adConfigs.RemoveAll(c => c is null);
        foreach (AdConfig unit in adConfigs)
        {
            unit.Resolve();
        }
    }
}
