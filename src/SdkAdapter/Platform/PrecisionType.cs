namespace SdkAdapter.Platform;

/// <summary>How exact a reported advert value is.</summary>
public enum PrecisionType
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}
