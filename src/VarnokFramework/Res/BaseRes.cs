using Engine.Assets;
using Engine.Scene;
using Engine.Templates;

namespace VarnokFramework.Res;

/// <summary>A resource that holds an engine asset: releasing it unloads that asset, except a template, which is only dropped.</summary>
public abstract class BaseRes : AbstractRes
{
    protected BaseRes()
    {
    }

    protected BaseRes(string name)
        : base(name)
    {
    }

    protected override void OnReleaseRes()
    {
        if (asset is object held && held is not Template && World.CurrentOrNull is World world)
        {
            BuiltinAssets.For(world).UnloadAsset(held);
        }

        asset = null;
    }
}
