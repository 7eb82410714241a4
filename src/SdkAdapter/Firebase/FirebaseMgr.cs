using Engine.Diagnostics;
using SdkAdapter.Platform;
using VarnokFramework;
using VarnokFramework.Loop;

namespace SdkAdapter.Firebase;

/// <summary>
/// Runs Firebase's start-up dependency check, says when Firebase may be used, and holds back the
/// actions that must wait for that moment. The check's completion arrives on the main thread,
/// so the ready flag and the waiting actions are main-thread state.
/// </summary>
public sealed class FirebaseMgr : TSingleton<FirebaseMgr>
{
#pragma warning disable CA1051 // read by these names
    /// <summary>True once the dependency check has succeeded.</summary>
    public bool ready;

    /// <summary>The SDK's default application, once ready.</summary>
    public FirebaseApp? firebaseApp;
#pragma warning restore CA1051

    private Action? m_InitAction;

    /// <summary>Starts the check; returns at once.</summary>
    public void Init() => FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnDependencyChecked);

    /// <summary>Runs the action now when ready, else when Firebase becomes ready, in the order added.</summary>
    public void TryAddInitAction(Action? action)
    {
        if (ready)
        {
            action?.Invoke();
            return;
        }

        m_InitAction += action;
    }

    public void LogException(Exception e)
    {
        if (ready && e is not null)
        {
            Crashlytics.LogException(e);
        }
    }

    public void FirebaseLog(string msg)
    {
        if (ready)
        {
            Crashlytics.Log(msg);
        }
    }

    private void OnDependencyChecked(DependencyTask task)
    {
        if (task.Result != DependencyStatus.Available)
        {
            EngineLog.Error($"Could not resolve all Firebase dependencies: {task.Result}");
            return;
        }

        firebaseApp = FirebaseApp.DefaultInstance;
        ready = true;
        Log.i("******firebase ready******");
        if (m_InitAction is null)
        {
            return;
        }

        try
        {
            m_InitAction();
            m_InitAction = null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The actions after the one that threw do not run; the chain is kept as it was.
            EngineLog.Error("firebase init call back error:" + ex.Message);
        }
    }
}
