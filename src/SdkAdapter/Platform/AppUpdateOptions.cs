/*
 * Pairs an update kind with an asset pack flag; the private constructor leaves the two factory
 * methods as the only way in, so the kind is either Flexible or Immediate.
 */
namespace SdkAdapter.Platform;

/// <summary>The kind of update asked for.</summary>
public sealed class AppUpdateOptions
{
    private AppUpdateOptions(AppUpdateType type, bool allowAssetPackDeletion)
    {
        AppUpdateType = type;
        AllowAssetPackDeletion = allowAssetPackDeletion;
    }

    public AppUpdateType AppUpdateType { get; }

    /// <summary>
    /// Has no effect on AppUpdateInfo.IsUpdateTypeAllowed, which looks at the kind alone.
    /// </summary>
    public bool AllowAssetPackDeletion { get; }

    public static AppUpdateOptions FlexibleAppUpdateOptions(bool allowAssetPackDeletion = false) => new(AppUpdateType.Flexible, allowAssetPackDeletion);

    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(AppUpdateType.Immediate, allowAssetPackDeletion);
}
