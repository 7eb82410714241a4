namespace SdkAdapter.Platform;

/// <summary>Why an advert did not load.</summary>
public sealed class LoadAdError : AdError
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    public LoadAdError(int code, string message)
        : base(code, message)
    {
    }
}
