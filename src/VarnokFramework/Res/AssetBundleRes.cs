using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Requests;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>
/// A packed asset archive named by the asset data table. The downloaded copy in the resource cache
/// wins over the packaged one. While loaded it counts in <see cref="s_ActiveCount"/> and holds one
/// reference on each archive it depends on; releasing it unloads the archive, with the assets
/// loaded from it unless <see cref="UnloadImage"/> said otherwise. A downloaded copy that cannot be
/// read or is no archive is set aside and the packaged copy loaded instead.
/// </summary>
public sealed class AssetBundleRes : AbstractRes
{
    private static int s_ActiveCount;

    private bool m_UnloadFlag = true;
    private string[]? m_DependResList;
    private ArchiveLoadRequest? m_AssetBundleCreateRequest;
    private bool m_LoadSuccess;

    public AssetBundleRes()
    {
    }

    /// <summary>Archives loaded now.</summary>
    public static int activeCount => s_ActiveCount;

    public AssetArchive? assetBundle => asset as AssetArchive;

    public static AssetBundleRes Allocate(string name)
    {
        AssetBundleRes res = ObjectPool<AssetBundleRes>.S.Allocate()!;
        res.name = name;
        res.m_DependResList = AssetDataTable.S.GetAllDependenciesByUrl(name);
        return res;
    }

    public override string[]? GetDependResList() => m_DependResList;

    /// <summary>Records whether releasing the archive also unloads its assets; an archive always lets go.</summary>
    public override bool UnloadImage(bool flag)
    {
        if (assetBundle is not null)
        {
            m_UnloadFlag = flag;
        }

        return true;
    }

    public override float CalculateProgress() => m_AssetBundleCreateRequest?.Progress ?? 0f;

    public override bool LoadSync()
    {
        if (!CheckLoadAble())
        {
            return false;
        }

        resState = eResState.kLoading;
        string path = PathHelper.AssetsBundleName2Path(name);
        AssetArchive? archive = AssetArchive.LoadFromFile(path);
        if (archive is null && ResMgr.S?.SetAsideBrokenDownload(name, path) == true)
        {
            archive = AssetArchive.LoadFromFile(PathHelper.AssetsBundleName2Path(name));
        }

        m_UnloadFlag = true;
        if (archive is null)
        {
            EngineLog.Error("Failed Load AssetBundle:" + name);
            OnResLoadFailed();
            return false;
        }

        asset = archive;
        s_ActiveCount++;
        HoldDependRes();
        resState = eResState.kReady;
        return true;
    }

    public override void LoadAsync() => PostLoadTask();

    public override IEnumerator StartIEnumeratorTask(Action finishCallback)
    {
        if (AbandonedBeforeStart(finishCallback))
        {
            yield break;
        }

        string path = PathHelper.AssetsBundleName2Path(name);
        m_AssetBundleCreateRequest = AssetArchive.LoadFromFileAsync(path);
        yield return m_AssetBundleCreateRequest;
        ArchiveLoadRequest request = m_AssetBundleCreateRequest;
        if (request.IsDone && request.Archive is null && ResMgr.S?.SetAsideBrokenDownload(name, path) == true)
        {
            m_AssetBundleCreateRequest = AssetArchive.LoadFromFileAsync(PathHelper.AssetsBundleName2Path(name));
            yield return m_AssetBundleCreateRequest;
            request = m_AssetBundleCreateRequest;
        }

        m_AssetBundleCreateRequest = null;
        m_LoadSuccess = request.IsDone;
        if (!m_LoadSuccess)
        {
            EngineLog.Error("AssetBundleCreateRequest Not Done! Path:" + name);
            OnResLoadFailed();
        }
        else if (request.Archive is null)
        {
            // A completed request that delivered nothing is a failure, not an empty success.
            EngineLog.Error("Failed Load AssetBundle:" + name);
            OnResLoadFailed();
        }
        else
        {
            m_UnloadFlag = true;
            asset = request.Archive;
            s_ActiveCount++;
            HoldDependRes();
            resState = eResState.kReady;
        }

        finishCallback();
    }

    public override void Recycle2Cache() => ObjectPool<AssetBundleRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        base.OnCacheReset();
        m_DependResList = null;
        m_UnloadFlag = true;
    }

    public override void AcceptLoaderStrategySync(IResLoader loader, IResLoaderStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        strategy.OnSyncLoadFinish(loader, this);
    }

    public override void AcceptLoaderStrategyAsync(IResLoader loader, IResLoaderStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        strategy.OnAsyncLoadFinish(loader, this);
    }

    protected override void OnReleaseRes()
    {
        if (assetBundle is AssetArchive archive)
        {
            archive.Unload(m_UnloadFlag);
            asset = null;
            s_ActiveCount--;
            UnHoldDependRes();
        }
    }
}
