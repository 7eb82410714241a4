using System.Text.Json.Serialization;

namespace SdkAdapter.Platform;

/// <summary>The analytics lines' JSON, generated at build time (no reflection in the published build).</summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(AnalyticsLine))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(bool))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext
{
}
