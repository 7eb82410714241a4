using Engine.Drawing;
using Engine.Requests;

namespace VarnokFramework.Net;

/// <summary>An image request; a reply that is not an image fails like a lost connection.</summary>
public sealed class CustomWebRequestTexture(WebRequest request, Action<Texture>? success, Action? failed) : CustomWebRequestBase<Texture>(request, success, failed)
{
    protected override Texture? TakeResult(WebRequest request, out string? fault)
    {
        Texture? texture = request.GetTexture();
        fault = texture is null ? "the reply is not an image" : null;
        return texture;
    }
}
