using Engine.Windowing;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Gives the raylib window its icon from a PNG file, checked first; one that fails leaves the default.</summary>
internal static unsafe class RaylibWindowIcon
{
    public static void Apply(string path)
    {
        byte[]? png = WindowIcon.Read(path, out int width, out int height);
        if (png is null)
        {
            return;
        }

        Image image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data is null || image.Width != width || image.Height != height)
        {
            WindowIcon.NotUsed(path, image.Data is null ? "it could not be decoded" : "its pixels do not match its header");
        }
        else
        {
            // The window takes 32-bit RGBA only.
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }

        if (image.Data is not null)
        {
            Raylib.UnloadImage(image);
        }
    }
}
