using Engine.Requests;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>A text downloaded from the address after "NetText:", decoded as UTF-8 into <see cref="rawAsset"/>.</summary>
public sealed class NetTextRes : WebRes
{
    public const string PREFIX_KEY = "NetText:";

    private string? m_RawAsset;

    public NetTextRes()
    {
    }

    public override object? rawAsset => m_RawAsset;

    protected override string notDoneMessage => "NetImageRes WWW Not Done! Url:";

    public static NetTextRes Allocate(string name)
    {
        NetTextRes res = ObjectPool<NetTextRes>.S.Allocate()!;
        res.SetUp(name, PREFIX_KEY);
        return res;
    }

    public override void Recycle2Cache() => ObjectPool<NetTextRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        // The next Allocate sets name and address again.
    }

    protected override string? TakeResult(WebRequest request)
    {
        m_RawAsset = request.Text ?? string.Empty;
        return null;
    }

    protected override void OnReleaseRes()
    {
        (asset as IDisposable)?.Dispose();
        asset = null;
        m_RawAsset = null;
    }
}
