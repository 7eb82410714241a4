namespace SdkAdapter.Platform;

/// <summary>The store update service's error codes.</summary>
public enum AppUpdateErrorCode
{
    NoError,
    ErrorUnknown,
    ErrorApiNotAvailable,
    ErrorUpdateUnavailable,
    ErrorUpdateNotAllowed,
    ErrorPlayStoreNotFound,
}
