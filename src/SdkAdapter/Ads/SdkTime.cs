using Engine.Scene;

namespace SdkAdapter.Ads;

/// <summary>The engine's clock as the advert callbacks read it: from any thread, and 0 instead of a fault once no host runs.</summary>
internal static class SdkTime
{
    /// <summary>Seconds of scaled engine time, or 0 when no host runs.</summary>
    public static double Now => World.CurrentOrNull?.Clock.Time ?? 0;
}
