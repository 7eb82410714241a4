namespace SdkAdapter.Platform;

/// <summary>
/// The store update stand-in: without a store (the desktop's case) the information request fails
/// with <see cref="AppUpdateErrorCode.ErrorPlayStoreNotFound"/>; with one it offers
/// <see cref="StandInSettings.Update"/>. A finished update is recorded, not installed.
/// </summary>
public sealed class AppUpdateManager
{
    public PlayAsyncOperation<AppUpdateInfo, AppUpdateErrorCode> GetAppUpdateInfo()
    {
        StandInSettings settings = StandIn.Settings;
        return settings.StoreAvailable
            ? PlayAsyncOperation<AppUpdateInfo, AppUpdateErrorCode>.Finish(settings.Update == UpdateOffer.None ? null : new AppUpdateInfo(settings.Update), AppUpdateErrorCode.NoError)
            : PlayAsyncOperation<AppUpdateInfo, AppUpdateErrorCode>.Finish(null, AppUpdateErrorCode.ErrorPlayStoreNotFound);
    }

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(options);
        var request = new AppUpdateRequest();
        AppUpdateErrorCode error = info.IsUpdateTypeAllowed(options) ? AppUpdateErrorCode.NoError : AppUpdateErrorCode.ErrorUpdateNotAllowed;
        AnalyticsLog.Write("play", "update_started", new() { ["type"] = options.AppUpdateType.ToString() });
        void Done()
        {
            request.Error = error;
            request.IsDone = true;
        }

        if (!StandIn.After(1.0, Done))
        {
            Done();
        }

        return request;
    }

    /// <summary>Installs a downloaded flexible update; the desktop cannot restart itself, so the result comes back.</summary>
    public PlayAsyncOperation<VoidResult, AppUpdateErrorCode> CompleteUpdate()
    {
        AnalyticsLog.Write("play", "update_completed");
        return PlayAsyncOperation<VoidResult, AppUpdateErrorCode>.Finish(null, AppUpdateErrorCode.ErrorUpdateNotAllowed);
    }
}
