namespace SdkAdapter.Platform;

/// <summary>The advert SDK's start-up result: a status per mediation adapter, by class name.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> m_map;

    public InitializationStatus(Dictionary<string, AdapterStatus> map)
    {
        m_map = map;
    }

    public Dictionary<string, AdapterStatus> getAdapterStatusMap() => new(m_map, StringComparer.Ordinal);
}
