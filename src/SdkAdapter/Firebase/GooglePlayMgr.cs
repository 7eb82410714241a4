/*
 * Drives the store's review and update dialogs as routines that yield each pending operation and
 * then check its outcome. InAppUpdate picks an update type and starts StartAppUpdate as a routine
 * of its own, which polls the request and, for a flexible update only, goes on to
 * OnFlexibleUpdateComplete. Failures are logged and end the routine, so a caller gets no result
 * back.
 */
using System.Collections;
using SdkAdapter.Platform;
using VarnokFramework;
using VarnokFramework.Loop;

namespace SdkAdapter.Firebase;

/// <summary>The store's in-app review prompt and in-app update, as stepped routines on the main thread.</summary>
public sealed class GooglePlayMgr : TSingleton<GooglePlayMgr>
{
    /// <summary>Asks the store for a review flow and launches it.</summary>
    public IEnumerator InAppReview()
    {
        Log.i("try do review");
        var manager = new ReviewManager();
        PlayAsyncOperation<PlayReviewInfo, ReviewErrorCode> request = manager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.e($"in app review error:{request.Error}");
            yield break;
        }

        // The launch needs the review information from the first request, so it can only follow a
        // request that ended without error.
        PlayAsyncOperation<VoidResult, ReviewErrorCode> launch = manager.LaunchReviewFlow(request.Result);
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.e("in app review error:" + launch.Error);
        }
        else
        {
            Log.i("open review over !");
        }
    }

    /// <summary>Asks the store whether an update is available and starts it, flexible when allowed, else immediate.</summary>
    public IEnumerator InAppUpdate()
    {
        Log.i("check app update");
        var manager = new AppUpdateManager();
        PlayAsyncOperation<AppUpdateInfo, AppUpdateErrorCode> request = manager.GetAppUpdateInfo();
        yield return request;
        if (!request.IsSuccessful)
        {
            Log.e("app update error:" + request.Error);
            yield break;
        }

        AppUpdateInfo? info = request.Result;
        if (info is null)
        {
            yield break;
        }

        AppUpdateOptions? options = null;
        AppUpdateOptions flexible = AppUpdateOptions.FlexibleAppUpdateOptions(allowAssetPackDeletion: false);
        AppUpdateOptions immediate = AppUpdateOptions.ImmediateAppUpdateOptions();
        // Flexible is tested first, so it wins when the store allows both types.
        if (info.IsUpdateTypeAllowed(flexible))
        {
            options = flexible;
        }
        else if (info.IsUpdateTypeAllowed(immediate))
        {
            options = immediate;
        }

        // The store allows neither type, so the routine ends without starting anything or logging.
        if (options is null)
        {
            yield break;
        }

        // Runs separately, so InAppUpdate ends here and does not wait for the download.
        FrameBehaviour.S?.StartRoutine(StartAppUpdate(manager, info, options));
    }

    public IEnumerator StartAppUpdate(AppUpdateManager manager, AppUpdateInfo appUpdateInfo, AppUpdateOptions appUpdateOptions)
    {
        // In an iterator these checks run at the first step, not when the method is called, so a
        // null argument surfaces in whatever steps the routine.
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(appUpdateInfo);
        ArgumentNullException.ThrowIfNull(appUpdateOptions);
        Log.i("start app update");
        AppUpdateRequest request = manager.StartUpdate(appUpdateInfo, appUpdateOptions);
        while (!request.IsDone)
        {
            // Gives up one step at a time until the request reports that it is done.
            yield return null;
        }

        Log.i("update down load finish");
        // Only a flexible update needs the separate install step; for an immediate one the routine
        // ends here.
        if (appUpdateOptions.AppUpdateType == AppUpdateType.Flexible)
        {
            yield return OnFlexibleUpdateComplete(manager);
        }
    }

    /// <summary>Installs the downloaded update, which restarts the app; the error line is reached only when it did not.</summary>
    public IEnumerator OnFlexibleUpdateComplete(AppUpdateManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        PlayAsyncOperation<VoidResult, AppUpdateErrorCode> result = manager.CompleteUpdate();
        yield return result;
        Log.e("flexible update error:" + result.Error);
    }
}
