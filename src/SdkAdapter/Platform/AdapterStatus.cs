namespace SdkAdapter.Platform;

/// <summary>The start-up state of one mediation adapter of the advert SDK.</summary>
public sealed class AdapterStatus
{
    public AdapterStatus(AdapterState state, string description, int latency)
    {
        InitializationState = state;
        Description = description;
        Latency = latency;
    }

    public AdapterState InitializationState { get; }

    public string Description { get; }

    /// <summary>Milliseconds the adapter took to start.</summary>
    public int Latency { get; }
}
