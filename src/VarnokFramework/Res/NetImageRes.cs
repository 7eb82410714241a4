using Engine.Drawing;
using Engine.Requests;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>An image downloaded from the address after "NetImage:"; held as a texture, destroyed on release.</summary>
public sealed class NetImageRes : WebRes
{
    public const string PREFIX_KEY = "NetImage:";

    public NetImageRes()
    {
    }

    protected override string notDoneMessage => "NetImageRes WWW Not Done! Url:";

    public static NetImageRes Allocate(string name)
    {
        NetImageRes res = ObjectPool<NetImageRes>.S.Allocate()!;
        res.SetUp(name, PREFIX_KEY);
        return res;
    }

    public override void Recycle2Cache() => ObjectPool<NetImageRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        // The next Allocate sets name and address again.
    }

    protected override string? TakeResult(WebRequest request)
    {
        Texture? texture = request.GetTexture();
        if (texture is null)
        {
            return "the reply is not an image";
        }

        asset = texture;
        return null;
    }

    protected override void OnReleaseRes()
    {
        (asset as IDisposable)?.Dispose();
        asset = null;
    }
}
