/*
 * Decides the outcome of a review's two steps, request then launch, at the moment of each call,
 * and hands it back in an operation the caller waits on before reading Result.
 */
namespace SdkAdapter.Platform;

/// <summary>
/// The store review stand-in. The desktop has no store app, so unless
/// <see cref="StandInSettings.StoreAvailable"/> is set every call answers <see cref="ReviewErrorCode.PlayStoreNotFound"/>.
/// </summary>
public sealed class ReviewManager
{
    public PlayAsyncOperation<PlayReviewInfo, ReviewErrorCode> RequestReviewFlow() =>
        StandIn.Settings.StoreAvailable
            ? PlayAsyncOperation<PlayReviewInfo, ReviewErrorCode>.Finish(new PlayReviewInfo(), ReviewErrorCode.NoError)
            : PlayAsyncOperation<PlayReviewInfo, ReviewErrorCode>.Finish(null, ReviewErrorCode.PlayStoreNotFound);

    public PlayAsyncOperation<VoidResult, ReviewErrorCode> LaunchReviewFlow(PlayReviewInfo? info)
    {
        if (!StandIn.Settings.StoreAvailable)
        {
            return PlayAsyncOperation<VoidResult, ReviewErrorCode>.Finish(null, ReviewErrorCode.PlayStoreNotFound);
        }

        // Result stays null until the request is done, so launching with it too early ends here.
        if (info is null)
        {
            return PlayAsyncOperation<VoidResult, ReviewErrorCode>.Finish(null, ReviewErrorCode.ErrorLaunchingFlow);
        }

        // Logged at the call itself, before the returned operation is done.
        AnalyticsLog.Write("play", "review_shown");
        return PlayAsyncOperation<VoidResult, ReviewErrorCode>.Finish(new VoidResult(), ReviewErrorCode.NoError);
    }
}
