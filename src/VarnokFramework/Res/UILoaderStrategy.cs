using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>The panel strategy: a loaded archive queues every asset it holds, under its bare file name, to load next.</summary>
public sealed class UILoaderStrategy : TSingleton<UILoaderStrategy>, IResLoaderStrategy
{
    public void OnAllTaskFinish(IResLoader loader)
    {
    }

    public void OnSyncLoadFinish(IResLoader loader, IRes res)
    {
    }

    public void OnSyncLoadFinish(IResLoader loader, AssetBundleRes res) => QueueAssets(loader, res);

    public void OnSyncLoadFinish(IResLoader loader, AssetRes res)
    {
    }

    public void OnSyncLoadFinish(IResLoader loader, InternalRes res)
    {
    }

    public void OnAsyncLoadFinish(IResLoader loader, IRes res)
    {
    }

    public void OnAsyncLoadFinish(IResLoader loader, AssetBundleRes res) => QueueAssets(loader, res);

    public void OnAsyncLoadFinish(IResLoader loader, AssetRes res)
    {
    }

    public void OnAsyncLoadFinish(IResLoader loader, InternalRes res)
    {
    }

    private static void QueueAssets(IResLoader loader, AssetBundleRes res)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (res?.assetBundle is not Engine.Assets.AssetArchive archive)
        {
            return;
        }

        // From the last to the first, each to the front: they load next, in the archive's own order.
        string[] names = archive.GetAllAssetNames();
        for (int i = names.Length - 1; i >= 0; i--)
        {
            loader.Add2Load(PathHelper.PathLastFolderName(names[i]), null, false);
        }
    }
}
