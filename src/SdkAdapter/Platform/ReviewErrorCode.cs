namespace SdkAdapter.Platform;

/// <summary>The store review service's error codes.</summary>
public enum ReviewErrorCode
{
    NoError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
    PlayStoreNotFound,
}
