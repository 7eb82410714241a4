using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>A scene inside an archive: ready once its archive is loaded; its user loads the scene by name.</summary>
public sealed class SceneRes : AssetRes
{
    public SceneRes()
    {
    }

    public static new SceneRes Allocate(string name)
    {
        SceneRes res = ObjectPool<SceneRes>.S.Allocate()!;
        res.SetUp(name);
        return res;
    }

    public override bool LoadSync()
    {
        if (!CheckLoadAble() || assetBundleName is not string archiveName || FindArchive(archiveName) is null)
        {
            return false;
        }

        resState = eResState.kReady;
        return true;
    }

    public override void LoadAsync() => LoadSync();

    public override void Recycle2Cache() => ObjectPool<SceneRes>.S.Recycle(this);
}
