using Engine.Diagnostics;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>
/// Turns a resource name into a new resource of the right kind: a name the asset data table knows
/// becomes an archive, an archive asset or a scene; any other name is matched against the
/// registered prefixes, the most recently registered first.
/// </summary>
public static class ResFactory
{
    /// <summary>Makes a new resource for a name.</summary>
    public delegate IRes ResCreator(string name);

    /// <summary>Decides whether it makes a name's resource, and makes it.</summary>
    public interface IResCreatorWrap
    {
        bool CheckResType(string name);

        IRes? CreateRes(string name);
    }

    private static readonly List<IResCreatorWrap> s_CreatorList = [];
    private static readonly AssetResCreatorWrap s_AssetResCreatorWrap = new();
    private static bool s_Initialised;

    /// <summary>A creator for the names that start with a prefix.</summary>
    public sealed class ResCreatorWrap(string key, ResCreator creator) : IResCreatorWrap
    {
        private readonly string m_Key = key;
        private readonly ResCreator m_Creator = creator;

        public bool CheckResType(string name) => name is not null && name.StartsWith(m_Key, StringComparison.Ordinal);

        public IRes? CreateRes(string name) => m_Creator(name);
    }

    /// <summary>The creator for the names of the asset data table, by their entry's type.</summary>
    public sealed class AssetResCreatorWrap : IResCreatorWrap
    {
        public bool CheckResType(string name) => AssetDataTable.S.GetAssetData(name) is not null;

        public IRes? CreateRes(string name) => AssetDataTable.S.GetAssetData(name)?.assetType switch
        {
            eResType.kAssetBundle => AssetBundleRes.Allocate(name),
            eResType.kABAsset => AssetRes.Allocate(name),
            eResType.kABScene => SceneRes.Allocate(name),
            _ => null,
        };
    }

    public static void RegisterResCreate(string? key, ResCreator? creator)
    {
        EnsureInitialised();
        if (creator is null || string.IsNullOrEmpty(key))
        {
            EngineLog.Error("Register InValid Creator.");
            return;
        }

        RegisterResCreateWarp(new ResCreatorWrap(key, creator));
    }

    public static void RegisterResCreateWarp(IResCreatorWrap? wrap)
    {
        EnsureInitialised();
        if (wrap is null)
        {
            EngineLog.Error("Register InValid Wrap.");
            return;
        }

        s_CreatorList.Add(wrap);
    }

    /// <summary>A new resource for the name, or null (logged) when no creator takes it.</summary>
    public static IRes? Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureInitialised();
        if (s_AssetResCreatorWrap.CheckResType(name))
        {
            return s_AssetResCreatorWrap.CreateRes(name);
        }

        for (int i = s_CreatorList.Count - 1; i >= 0; i--)
        {
            if (s_CreatorList[i].CheckResType(name))
            {
                return s_CreatorList[i].CreateRes(name);
            }
        }

        EngineLog.Error("Not Find ResCreate For Res:" + name);
        return null;
    }

    /// <summary>A new resource of the kind <paramref name="assetType"/> (an <see cref="eResType"/> value).</summary>
    public static IRes? Create(string name, short assetType)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureInitialised();
        switch (assetType)
        {
            case eResType.kAssetBundle: return AssetBundleRes.Allocate(name);
            case eResType.kABAsset: return AssetRes.Allocate(name);
            case eResType.kABScene: return SceneRes.Allocate(name);
            case eResType.kInternal: return InternalRes.Allocate(name);
            case eResType.kNetImageRes: return NetImageRes.Allocate(name);
            case eResType.kHotUpdateRes: return HotUpdateRes.Allocate(name);
            default:
                EngineLog.Error("Invalid assetType :" + assetType);
                return null;
        }
    }

    private static void EnsureInitialised()
    {
        if (s_Initialised)
        {
            return;
        }

        s_Initialised = true;
        ObjectPool<AssetBundleRes>.S.maxCacheCount = 20;
        ObjectPool<AssetRes>.S.maxCacheCount = 40;
        ObjectPool<InternalRes>.S.maxCacheCount = 40;
        ObjectPool<NetImageRes>.S.maxCacheCount = 20;
        ObjectPool<LocalAudioRes>.S.maxCacheCount = 5;

        // Checked in the reverse order of registration.
        s_CreatorList.Add(new ResCreatorWrap(InternalRes.PREFIX_KEY, InternalRes.Allocate));
        s_CreatorList.Add(new ResCreatorWrap(NetImageRes.PREFIX_KEY, NetImageRes.Allocate));
        s_CreatorList.Add(new ResCreatorWrap(NetTextRes.PREFIX_KEY, NetTextRes.Allocate));
        s_CreatorList.Add(new ResCreatorWrap(LocalAudioRes.PREFIX_KEY, LocalAudioRes.Allocate));
        s_CreatorList.Add(new ResCreatorWrap(HotUpdateRes.PREFIX_KEY, HotUpdateRes.Allocate));
    }
}
