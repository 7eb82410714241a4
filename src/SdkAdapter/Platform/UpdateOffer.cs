namespace SdkAdapter.Platform;

/// <summary>The kinds of in-app update the stand-in store offers.</summary>
public enum UpdateOffer
{
    None,
    Flexible,
    Immediate,
    Both,
}
