namespace SdkAdapter.Platform;

/// <summary>A banner's size in density-independent units (a phone is 360 wide).</summary>
public sealed class AdSize
{
    /// <summary>Asks for the whole width of the screen.</summary>
    public const int FullWidth = -1;

    /// <summary>Width of the stand-in's notional phone screen in density-independent units.</summary>
    public const int ScreenWidthDp = 360;

    public AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The anchored adaptive banner size for portrait: 50 units high on a phone, more on wider screens.</summary>
    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        int w = width == FullWidth ? ScreenWidthDp : width;
        int height = Math.Clamp((int)Math.Round(w * 0.15), 50, 90);
        return new AdSize(w, height);
    }
}
