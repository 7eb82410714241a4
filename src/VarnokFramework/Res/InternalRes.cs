/*
 * Loads a built-in asset whose path is cut from the resource's name, either at once through
 * LoadSync or in steps through LoadAsync and StartIEnumeratorTask. Both routes ask the
 * BuiltinAssets of the current world and hand the outcome, null included, to TakeLoaded with an
 * error text. Instances come from a pool through Allocate, which sets the name that both routes
 * need.
 */
using System.Collections;
using Engine.Assets;
using Engine.Requests;
using Engine.Scene;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>A built-in resource, named "Resources/" followed by its path among the built-in resources.</summary>
public sealed class InternalRes : BaseRes
{
    public const string PREFIX_KEY = "Resources/";

    /// <summary>
    /// Set when the stepped load starts and cleared once it completes, so progress reads 0 before
    /// and after.
    /// </summary>
    private AssetLoadRequest? m_ResourceRequest;

    public InternalRes()
    {
    }

    public static InternalRes Allocate(string name)
    {
        InternalRes res = ObjectPool<InternalRes>.S.Allocate()!;
        res.name = name;
        return res;
    }

    /// <summary>The path among the built-in resources: the name without "Resources/".</summary>
    public static string Name2Path(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Cuts by length without comparing the prefix: "Resources/UI/Icon" gives "UI/Icon", and a
        // name of ten characters or fewer gives an empty path.
        return name.Length > PREFIX_KEY.Length ? name[PREFIX_KEY.Length..] : string.Empty;
    }

    public override float CalculateProgress() => m_ResourceRequest?.Progress ?? 0f;

    public override bool LoadSync()
    {
        if (!CheckLoadAble() || string.IsNullOrEmpty(name))
        {
            return false;
        }

        resState = eResState.kLoading;
        string path = Name2Path(name);
        return TakeLoaded(path.Length == 0 ? null : BuiltinAssets.For(World.Current).Load(path), "Failed to Load Asset From Resources:" + path);
    }

    public override void LoadAsync()
    {
        if (!string.IsNullOrEmpty(name))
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

        m_ResourceRequest = BuiltinAssets.For(World.Current).LoadAsync(Name2Path(name));
        yield return m_ResourceRequest;
        // The local keeps the result readable after the field is cleared.
        AssetLoadRequest request = m_ResourceRequest;
        m_ResourceRequest = null;

        // A completed request that delivered nothing is a failure, not an empty success.
        TakeLoaded(request.IsDone ? request.Asset : null, "Failed to Load Resources:" + name);

        finishCallback();
    }

    public override void Recycle2Cache() => ObjectPool<InternalRes>.S.Recycle(this);

    public override void AcceptLoaderStrategySync(IResLoader loader, IResLoaderStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        // Here "this" is typed InternalRes, which selects that overload; the same call in a base
        // class would bind to IRes.
        strategy.OnSyncLoadFinish(loader, this);
    }

    public override void AcceptLoaderStrategyAsync(IResLoader loader, IResLoaderStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        strategy.OnAsyncLoadFinish(loader, this);
    }
}
