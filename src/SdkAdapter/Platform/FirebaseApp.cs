namespace SdkAdapter.Platform;

/// <summary>
/// The Firebase stand-in's application object and its start-up check, which completes after
/// <see cref="StandInSettings.FirebaseDelay"/> seconds with the status the settings give.
/// </summary>
public sealed class FirebaseApp
{
    private static readonly FirebaseApp s_default = new();
    private static volatile bool s_checked;

    private FirebaseApp()
    {
    }

    public static FirebaseApp DefaultInstance => s_default;

    public static FirebaseLogLevel LogLevel { get; set; } = FirebaseLogLevel.Info;

    public string Name => "[DEFAULT]";

    /// <summary>True once a check has found every dependency.</summary>
    internal static bool Checked => s_checked;

    public static DependencyTask CheckAndFixDependenciesAsync()
    {
        var task = new DependencyTask();
        StandInSettings settings = StandIn.Settings;
        DependencyStatus status = settings.FirebaseAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        if (!StandIn.After(settings.FirebaseDelay, () => Finish(task, status)))
        {
            Finish(task, DependencyStatus.UnavailableOther);
        }

        return task;
    }

    private static void Finish(DependencyTask task, DependencyStatus status)
    {
        s_checked = status == DependencyStatus.Available;
        task.Complete(status);
    }
}
