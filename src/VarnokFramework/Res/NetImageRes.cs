using System.Globalization;
using System.Text;
using Engine;

namespace VarnokFramework;

/// <summary>An image downloaded from the address after "NetImage:"; held as a texture, destroyed on release.</summary>
public sealed class NetImageRes : WebRes
{
    public const string PREFIX_KEY = "NetImage:";

    private string m_HashCode = string.Empty;

    public NetImageRes()
    {
    }

    /// <summary>"Photo_" and a hash of the address that is the same in every run.</summary>
    public string hashCode => m_HashCode;

    public override string localResPath => PathHelper.persistentDataPath4Photo + m_HashCode;

    protected override string notDoneMessage => "NetImageRes WWW Not Done! Url:";

    public static NetImageRes Allocate(string name)
    {
        NetImageRes res = ObjectPool<NetImageRes>.S.Allocate()!;
        res.SetUp(name, PREFIX_KEY);
        return res;
    }

    /// <summary>The 32-bit FNV-1a hash of the address's UTF-8 bytes: unlike <see cref="string.GetHashCode()"/> it does not change per process.</summary>
    public static int StableHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash = unchecked((hash ^ b) * 16777619);
        }

        return unchecked((int)hash);
    }

    public override void Recycle2Cache() => ObjectPool<NetImageRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        // The next Allocate sets name and address again.
    }

    protected override void OnUrlSet(string address) =>
        m_HashCode = string.Format(CultureInfo.InvariantCulture, "Photo_{0}", StableHash(address));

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
