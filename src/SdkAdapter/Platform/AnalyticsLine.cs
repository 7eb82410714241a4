using System.Text.Json.Serialization;

namespace SdkAdapter.Platform;

/// <summary>One analytics event as a stand-in service records it: one JSON line of its file.</summary>
public sealed class AnalyticsLine
{
    [JsonPropertyName("time")]
    public DateTimeOffset Time { get; init; }

    [JsonPropertyName("service")]
    public string Service { get; init; } = "";

    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    /// <summary>Parameter values: strings, whole numbers (long) or floating numbers (double).</summary>
    [JsonPropertyName("params")]
    public Dictionary<string, object>? Params { get; init; }
}
