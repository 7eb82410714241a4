namespace SdkAdapter.Platform;

/// <summary>A request for an advert; the program sends it empty (no keywords or extras).</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
