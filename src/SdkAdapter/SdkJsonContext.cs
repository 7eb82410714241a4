using System.Text.Json.Serialization;
using SdkAdapter.Ads;
using SdkAdapter.Event;

namespace SdkAdapter;

/// <summary>The advert and analytics configurations' JSON, generated at build time (no reflection in the published build).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<EventReportConfig>))]
[JsonSerializable(typeof(List<AdPlatformConfig>))]
internal sealed partial class SdkJsonContext : JsonSerializerContext
{
}
