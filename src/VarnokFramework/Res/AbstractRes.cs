using System.Collections;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>
/// The common base of every resource kind: its name, state, asset, listeners and reference
/// count. A load starts only from <see cref="eResState.kWaiting"/>; becoming ready tells the
/// listeners true, a failed load tells them false. The last reference going releases the
/// resource at once unless it is loading. Main thread only.
/// </summary>
public abstract class AbstractRes : RefCounter, IRes, ICacheType, IEnumeratorTask, ICacheAble
{
    private string m_Name;
    private short m_ResState = eResState.kWaiting;
    private bool m_CacheFlag;
    private object? m_Asset;
    private Action<bool, IRes>? m_ResListener;
    private Action<bool, IRes>? m_LoaderListener;

    protected AbstractRes()
        : this(string.Empty)
    {
    }

    protected AbstractRes(string name)
    {
        m_Name = name;
    }

    public virtual string name
    {
        get => m_Name;
        protected set => m_Name = value;
    }

    public virtual short resState
    {
        get => m_ResState;
        set
        {
            m_ResState = value;
            if (value == eResState.kReady)
            {
                NotifyResEvent(true);
            }
        }
    }

    public virtual object? asset
    {
        get => m_Asset;
        set => m_Asset = value;
    }

    public virtual float progress => m_ResState switch
    {
        eResState.kLoading => CalculateProgress(),
        eResState.kReady => 1f,
        _ => 0f,
    };

    public virtual bool cacheFlag
    {
        get => m_CacheFlag;
        set => m_CacheFlag = value;
    }

    public virtual object? rawAsset => null;

    public virtual void RegisterResListener(Action<bool, IRes> listener) => m_ResListener += listener;

    public virtual void UnRegisterResListener(Action<bool, IRes> listener) => m_ResListener -= listener;

    public virtual void LoaderRegisterListener(Action<bool, IRes> listener) => m_LoaderListener += listener;

    public virtual void LoaderUnRegisterListener(Action<bool, IRes> listener) => m_LoaderListener -= listener;

    public virtual bool IsDependResLoadFinish()
    {
        string[]? depends = GetDependResList();
        if (depends is null || depends.Length == 0)
        {
            return true;
        }

        foreach (string depend in depends)
        {
            if (ResMgr.S?.GetRes(depend, false) is not IRes res || res.resState != eResState.kReady)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Clears the listeners; a loading resource is left loading (false), a ready one unloads its asset.</summary>
    public virtual bool ReleaseRes()
    {
        m_ResListener = null;
        m_LoaderListener = null;
        if (m_ResState == eResState.kLoading)
        {
            return false;
        }

        if (m_ResState == eResState.kReady)
        {
            OnReleaseRes();
            m_ResState = eResState.kWaiting;
        }

        return true;
    }

    public virtual float CalculateProgress() => 0f;

    public virtual void AcceptLoaderStrategySync(IResLoader loader, IResLoaderStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        strategy.OnSyncLoadFinish(loader, (IRes)this);
    }

    public virtual void AcceptLoaderStrategyAsync(IResLoader loader, IResLoaderStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        strategy.OnAsyncLoadFinish(loader, (IRes)this);
    }

    public virtual bool LoadSync() => false;

    public virtual void LoadAsync()
    {
    }

    public virtual string[]? GetDependResList() => null;

    public virtual bool UnloadImage(bool flag) => false;

    public virtual void Recycle2Cache()
    {
    }

    public virtual void OnCacheReset()
    {
        m_Name = string.Empty;
        m_ResListener = null;
    }

    public virtual IEnumerator StartIEnumeratorTask(Action finishCallback)
    {
        ArgumentNullException.ThrowIfNull(finishCallback);
        finishCallback();
        yield break;
    }

    public override void OnZeroRef()
    {
        if (m_ResState != eResState.kLoading)
        {
            ReleaseRes();
        }
    }

    public override string ToString() => $"{GetType().Name}({m_Name}, state {m_ResState}, refs {refCount})";

    /// <summary>Tells the user listeners, then the loader listeners, once each; both lists are cleared.</summary>
    protected void NotifyResEvent(bool result)
    {
        Action<bool, IRes>? users = m_ResListener;
        m_ResListener = null;
        users?.Invoke(result, this);
        Action<bool, IRes>? loaders = m_LoaderListener;
        m_LoaderListener = null;
        loaders?.Invoke(result, this);
    }

    protected void OnResLoadFailed()
    {
        m_ResState = eResState.kWaiting;
        NotifyResEvent(false);
    }

    protected bool CheckLoadAble() => m_ResState == eResState.kWaiting;

    /// <summary>Ends a load: a loaded asset makes the resource ready (true); none logs <paramref name="failure"/> and fails it.</summary>
    protected bool TakeLoaded(object? loaded, string failure)
    {
        if (loaded is null)
        {
            Engine.Diagnostics.EngineLog.Error(failure);
            OnResLoadFailed();
            return false;
        }

        m_Asset = loaded;
        resState = eResState.kReady;
        return true;
    }

    /// <summary>From waiting, marks the resource loading and queues its task with the registry.</summary>
    protected void PostLoadTask()
    {
        if (CheckLoadAble())
        {
            resState = eResState.kLoading;
            ResMgr.S?.PostIEnumeratorTask(this);
        }
    }

    /// <summary>
    /// True when every loader let go while the task waited to start: it then does not load, but
    /// tells the listeners false and finishes.
    /// </summary>
    protected bool AbandonedBeforeStart(Action finishCallback)
    {
        ArgumentNullException.ThrowIfNull(finishCallback);
        if (refCount > 0)
        {
            return false;
        }

        OnResLoadFailed();
        finishCallback();
        return true;
    }

    protected void HoldDependRes() => EachRegisteredDependency(res => res.AddRef());

    protected void UnHoldDependRes() => EachRegisteredDependency(res => res.SubRef());

    protected virtual void OnReleaseRes()
    {
    }

    private void EachRegisteredDependency(Action<IRefCounter> act)
    {
        string[]? depends = GetDependResList();
        if (depends is null || ResMgr.S is not ResMgr mgr)
        {
            return;
        }

        for (int i = depends.Length - 1; i >= 0; i--)
        {
            if (mgr.GetRes(depends[i], false) is IRefCounter counter)
            {
                act(counter);
            }
        }
    }
}
