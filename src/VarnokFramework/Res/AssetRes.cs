using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Requests;
using Engine.Templates;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>
/// One asset inside an archive, named by the asset data table. It loads from the archive resource
/// of its entry, which must be loaded first (a loader adds it as the dependency); while its own
/// load runs it holds one extra reference on that archive.
/// </summary>
public class AssetRes : BaseRes
{
    private string[]? m_AssetBundleArray;
    private AssetLoadRequest? m_AssetBundleRequest;
    private bool m_LoadSuccess;

    public AssetRes()
    {
    }

    /// <summary>The archive that holds the asset, or null when the table does not give one.</summary>
    public string? assetBundleName => m_AssetBundleArray?[0];

    public static AssetRes Allocate(string name)
    {
        AssetRes res = ObjectPool<AssetRes>.S.Allocate()!;
        res.SetUp(name);
        return res;
    }

    public override string[]? GetDependResList() => m_AssetBundleArray;

    public override float CalculateProgress() => m_AssetBundleRequest?.Progress ?? 0f;

    public override bool LoadSync()
    {
        if (!CheckLoadAble() || assetBundleName is not string archiveName)
        {
            return false;
        }

        if (FindArchive(archiveName) is not AssetArchive archive)
        {
            return false;
        }

        resState = eResState.kLoading;
        HoldDependRes();
        object? loaded = archive.LoadAsset(name);
        UnHoldDependRes();
        return TakeLoaded(loaded, "Failed Load Asset:" + name);
    }

    public override void LoadAsync()
    {
        if (assetBundleName is not null)
        {
            PostLoadTask();
        }
    }

    public override IEnumerator StartIEnumeratorTask(Action finishCallback)
    {
        if (AbandonedBeforeStart(finishCallback))
        {
            yield break;
        }

        if (FindArchive(assetBundleName!) is not AssetArchive archive)
        {
            OnResLoadFailed();
            finishCallback();
            yield break;
        }

        HoldDependRes();
        m_AssetBundleRequest = archive.LoadAssetAsync(name);
        yield return m_AssetBundleRequest;
        AssetLoadRequest request = m_AssetBundleRequest;
        m_AssetBundleRequest = null;
        UnHoldDependRes();
        m_LoadSuccess = refCount > 0 && request.IsDone && request.Asset is not null;
        if (m_LoadSuccess)
        {
            asset = request.Asset;
            resState = eResState.kReady;
        }
        else
        {
            if (refCount > 0)
            {
                EngineLog.Error("Failed Load Asset:" + name);
            }

            OnResLoadFailed();
        }

        finishCallback();
    }

    public override void Recycle2Cache() => ObjectPool<AssetRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        base.OnCacheReset();
        m_AssetBundleArray = null;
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

    /// <summary>Names the resource and finds its archive through the table's entry for the name.</summary>
    protected void SetUp(string resName)
    {
        name = resName;
        m_AssetBundleArray = null;
        AssetDataTable table = AssetDataTable.S;
        if (table.GetAssetData(resName) is not AssetData data)
        {
            EngineLog.Error("Not Find AssetData For Asset:" + resName);
            return;
        }

        // The entry's stored (lower-case) name: the table compares archive look-ups unchanged.
        string? archiveName = table.GetAssetBundleName(data.assetName, data.assetBundleIndex);
        if (string.IsNullOrEmpty(archiveName))
        {
            EngineLog.Error("Not Find AssetBundle In Config:" + data.assetBundleIndex);
            return;
        }

        m_AssetBundleArray = [archiveName];
    }

    /// <summary>The loaded archive of the registered archive resource, or null with the log line.</summary>
    protected static AssetArchive? FindArchive(string archiveName)
    {
        if (ResMgr.S?.GetRes<AssetBundleRes>(archiveName)?.assetBundle is AssetArchive archive)
        {
            return archive;
        }

        EngineLog.Error("Failed to Load Asset, Not Find AssetBundleImage:" + archiveName);
        return null;
    }

    protected override void OnReleaseRes()
    {
        // The archive forgets (and disposes) what came from it; once the archive is gone the asset is this resource's own.
        // A template is only dropped.
        if (asset is object held && held is not Template)
        {
            if (assetBundleName is string archiveName && AssetArchive.FindLoaded(archiveName) is AssetArchive archive)
            {
                archive.UnloadAsset(held);
            }
            else if (held is Sprite sprite)
            {
                sprite.Texture.Dispose();
            }
            else
            {
                (held as IDisposable)?.Dispose();
            }
        }

        asset = null;
    }
}
