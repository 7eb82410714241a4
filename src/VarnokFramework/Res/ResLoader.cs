using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using VarnokFramework.Core.Containers;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>
/// The handle through which resources are asked for: it takes one reference on each resource it
/// adds (dependencies first), loads them now or asynchronously with one completion callable, lets
/// a strategy react to each finished resource, and gives every reference back when released or
/// returned to its pool. Main thread only.
/// </summary>
public sealed class ResLoader : DisposableObject, IResLoader, ICacheAble, ICacheType
{
    private static DefaultLoaderStrategy? s_DefaultStrategy;
    private static readonly List<ResLoader> s_ActiveLoaderList = [];

    private readonly List<IRes> m_ResArray = [];
    private readonly LinkedList<IRes> m_WaitLoadList = new();
    private Action? m_Listener;
    private IResLoaderStrategy m_Strategy;
    private bool m_CacheFlag;
    private int m_LoadingCount;
    private LinkedList<CallBackWrap>? m_CallbackRecardList;
    private string m_LoaderName = string.Empty;
    private readonly Action<bool, IRes> m_OnResLoadFinish;
    private int m_FinishCount;

    public ResLoader()
    {
        m_Strategy = defaultStrategy;
        m_OnResLoadFinish = OnResLoadFinish;
    }

    /// <summary>The shared strategy that does nothing.</summary>
    public static IResLoaderStrategy defaultStrategy => s_DefaultStrategy ??= new DefaultLoaderStrategy();

    /// <summary>Loaders taken from the pool and not yet given back.</summary>
    public static int activeResLoaderCount => s_ActiveLoaderList.Count;

    public string loaderName => m_LoaderName;

    public bool cacheFlag
    {
        get => m_CacheFlag;
        set => m_CacheFlag = value;
    }

    /// <summary>1 when nothing waits; otherwise the share of finished resources plus the progress of the waiting ones.</summary>
    public float progress
    {
        get
        {
            if (m_WaitLoadList.Count == 0)
            {
                return 1f;
            }

            float unit = 1f / m_ResArray.Count;
            float result = unit * (m_ResArray.Count - m_LoadingCount);
            foreach (IRes res in m_WaitLoadList)
            {
                result += unit * res.progress;
            }

            return result;
        }
    }

    public static ResLoader Allocate(string name, IResLoaderStrategy? strategy)
    {
        ResLoader loader = ObjectPool<ResLoader>.S.Allocate()!;
        loader.m_LoaderName = name;
        s_ActiveLoaderList.Add(loader);
        loader.SetStrategy(strategy);
        return loader;
    }

    public void Recycle2Cache() => ObjectPool<ResLoader>.S.Recycle(this);

    public void OnCacheReset()
    {
        s_ActiveLoaderList.Remove(this);
        ReleaseAllRes();
    }

    public void SetStrategy(IResLoaderStrategy? strategy) => m_Strategy = strategy ?? defaultStrategy;

    /// <summary>Adds a resource (after its dependencies) and takes a reference on it; false for an empty name or one no creator takes.</summary>
    public bool Add2Load(string? name, Action<bool, IRes>? listener, bool lastOrder)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("Res Name Is Null.");
            return false;
        }

        if (FindRes(name) is IRes held)
        {
            if (listener is not null)
            {
                AddCallback(held, listener);
            }

            return true;
        }

        if (ResMgr.S?.GetRes(name, true) is not IRes res)
        {
            return false;
        }

        if (listener is not null)
        {
            AddCallback(res, listener);
        }

        string[]? depends = res.GetDependResList();
        if (depends is not null)
        {
            foreach (string depend in depends)
            {
                Add2Load(depend, null, true);
            }
        }

        AddRes2Array(res, lastOrder);
        return true;
    }

    /// <summary>Adds each name, from the last to the first.</summary>
    public void Add2Load(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        for (int i = names.Count - 1; i >= 0; i--)
        {
            Add2Load(names[i], null, true);
        }
    }

    /// <summary>Loads every waiting resource now, including those the strategy queues meanwhile.</summary>
    public void LoadSync()
    {
        while (m_WaitLoadList.First is LinkedListNode<IRes> first)
        {
            IRes? res = first.Value;
            m_WaitLoadList.RemoveFirst();
            m_LoadingCount--;
            if (res is null)
            {
                return;
            }

            if (res.LoadSync())
            {
                res.AcceptLoaderStrategySync(this, m_Strategy);
            }
        }

        m_Strategy.OnAllTaskFinish(this);
    }

    /// <summary>Adds and loads the name now; its asset, or null.</summary>
    public object? LoadSync(string name)
    {
        Add2Load(name, null, true);
        LoadSync();
        if (ResMgr.S?.GetRes(name, false) is not IRes res)
        {
            Log.e("Failed to Load Res:" + name);
            return null;
        }

        return res.asset;
    }

    /// <summary>Starts loading what waits; <paramref name="listener"/> (replacing an earlier one) runs once when all of it finished.</summary>
    public void LoadAsync(Action? listener)
    {
        m_Listener = listener;
        DoLoadAsync();
    }

    public void ReleaseRes(string? name)
    {
        if (string.IsNullOrEmpty(name) || ResMgr.S?.GetRes(name, false) is not IRes res)
        {
            return;
        }

        if (m_WaitLoadList.Remove(res))
        {
            m_LoadingCount--;
            if (m_LoadingCount == 0)
            {
                m_Listener = null;
            }
        }

        if (m_ResArray.Remove(res))
        {
            res.LoaderUnRegisterListener(m_OnResLoadFinish);
            (res as IRefCounter)?.SubRef();
            ResMgr.S?.SetResMapDirty();
        }
    }

    /// <summary>Releases each name, from the last to the first.</summary>
    public void ReleaseRes(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        for (int i = names.Length - 1; i >= 0; i--)
        {
            ReleaseRes(names[i]);
        }
    }

    /// <summary>Gives back every reference and drops every listener; nothing while the application quits.</summary>
    public void ReleaseAllRes()
    {
        if (ComponentSingleton.isApplicationQuit)
        {
            return;
        }

        m_Listener = null;
        m_LoadingCount = 0;
        m_WaitLoadList.Clear();
        if (m_ResArray.Count > 0)
        {
            foreach (IRes res in m_ResArray)
            {
                res.LoaderUnRegisterListener(m_OnResLoadFinish);
                (res as IRefCounter)?.SubRef();
            }

            m_ResArray.Clear();
            ResMgr.S?.SetResMapDirty();
        }

        RemoveAllCallbacks(true);
    }

    /// <summary>Lets every held resource drop its image; those that do (archives) leave this loader.</summary>
    public void UnloadImage(bool flag)
    {
        for (int i = m_ResArray.Count - 1; i >= 0; i--)
        {
            IRes res = m_ResArray[i];
            if (!res.UnloadImage(flag))
            {
                continue;
            }

            if (m_WaitLoadList.Remove(res))
            {
                m_LoadingCount--;
            }

            RemoveCallback(res, true);
            res.LoaderUnRegisterListener(m_OnResLoadFinish);
            m_ResArray.RemoveAt(i);
            (res as IRefCounter)?.SubRef();
        }

        ResMgr.S?.SetResMapDirty();
    }

    public bool IsAllResLoadSuccess() => m_ResArray.TrueForAll(r => r.resState == eResState.kReady);

    public void Dump()
    {
        foreach (IRes res in m_ResArray)
        {
            Log.i(res.name);
        }
    }

    public static void DumpAllResLoaderState()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"## BEGIN DUMP ALL ResLoader State# ActiveCount:{activeResLoaderCount}\n");
        foreach (ResLoader loader in s_ActiveLoaderList)
        {
            text.Append("    #LoaderName:").Append(loader.m_LoaderName).Append('\n');
        }

        text.Append("## END DUMP ALL ResLoader State\n");
        Log.i(text.ToString());
    }

    protected override void DisposeGC() => ReleaseAllRes();

    private IRes? FindRes(string name)
    {
        foreach (IRes res in m_ResArray)
        {
            if (string.Equals(res.name, name, StringComparison.Ordinal))
            {
                return res;
            }
        }

        return null;
    }

    private void AddRes2Array(IRes res, bool lastOrder)
    {
        if (FindRes(res.name) is not null)
        {
            return;
        }

        (res as IRefCounter)?.AddRef();
        m_ResArray.Add(res);
        if (res.resState == eResState.kReady)
        {
            return;
        }

        m_LoadingCount++;
        if (lastOrder)
        {
            m_WaitLoadList.AddLast(res);
        }
        else
        {
            m_WaitLoadList.AddFirst(res);
        }
    }

    private void DoLoadAsync()
    {
        if (m_LoadingCount == 0)
        {
            CallListener();
            return;
        }

        LinkedListNode<IRes>? node = m_WaitLoadList.First;
        while (node is not null)
        {
            LinkedListNode<IRes>? next = node.Next;
            IRes res = node.Value;
            if (res.IsDependResLoadFinish())
            {
                m_WaitLoadList.Remove(node);
                if (res.resState == eResState.kReady)
                {
                    m_LoadingCount--;
                }
                else
                {
                    res.LoaderRegisterListener(m_OnResLoadFinish);
                    int finished = m_FinishCount;
                    res.LoadAsync();

                    // One that cannot even start (an asset whose archive the table lacks) counts as failed, or the load would never end.
                    if (res.resState == eResState.kWaiting && m_FinishCount == finished)
                    {
                        res.LoaderUnRegisterListener(m_OnResLoadFinish);
                        OnResLoadFinish(false, res);
                    }
                }
            }

            // A load that finished at once may have changed the list: walk on from what follows now.
            node = next is not null && next.List == m_WaitLoadList ? next : null;
        }

        if (m_LoadingCount == 0)
        {
            CallListener();
        }
    }

    private void OnResLoadFinish(bool result, IRes res)
    {
        m_FinishCount++;
        m_LoadingCount--;
        res.AcceptLoaderStrategyAsync(this, m_Strategy);
        if (m_LoadingCount != 0)
        {
            DoLoadAsync();
            return;
        }

        RemoveAllCallbacks(false);
        m_Strategy.OnAllTaskFinish(this);
        CallListener();
    }

    private void CallListener()
    {
        Action? listener = m_Listener;
        m_Listener = null;
        listener?.Invoke();
    }

    private void AddCallback(IRes res, Action<bool, IRes> listener)
    {
        (m_CallbackRecardList ??= new LinkedList<CallBackWrap>()).AddLast(new CallBackWrap(listener, res));
        res.RegisterResListener(listener);
    }

    private void RemoveCallback(IRes res, bool release)
    {
        LinkedListNode<CallBackWrap>? node = m_CallbackRecardList?.First;
        while (node is not null)
        {
            LinkedListNode<CallBackWrap>? next = node.Next;
            if (node.Value.IsRes(res))
            {
                if (release)
                {
                    node.Value.Release();
                }

                m_CallbackRecardList!.Remove(node);
            }

            node = next;
        }
    }

    private void RemoveAllCallbacks(bool release)
    {
        if (m_CallbackRecardList is null)
        {
            return;
        }

        if (release)
        {
            for (LinkedListNode<CallBackWrap>? node = m_CallbackRecardList.Last; node is not null; node = node.Previous)
            {
                node.Value.Release();
            }
        }

        m_CallbackRecardList.Clear();
    }

    /// <summary>A user listener this loader registered on one resource.</summary>
    private sealed class CallBackWrap(Action<bool, IRes> listener, IRes res)
    {
        private readonly Action<bool, IRes> m_Listener = listener;
        private readonly IRes m_Res = res;

        public void Release() => m_Res.UnRegisterResListener(m_Listener);

        public bool IsRes(IRes res) => string.Equals(m_Res.name, res.name, StringComparison.Ordinal);
    }
}
