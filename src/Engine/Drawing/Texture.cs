using System.Buffers.Binary;
using Engine.Diagnostics;

namespace Engine.Drawing;

/// <summary>
/// An image the engine owns. Its pixels stay on the engine side (a PNG file or raw RGBA); the
/// window backend uploads it on first draw and frees the upload when the texture is disposed.
/// </summary>
public sealed class Texture : IDisposable
{
    private Texture(string name, int width, int height, string? filePath, byte[]? rgba, byte[]? png = null)
    {
        PngBytes = png;
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        Rgba = rgba;
    }

    /// <summary>Raised once when the texture is disposed, so a backend can free its upload.</summary>
    public event Action<Texture>? Disposed;

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file, when loaded from one.</summary>
    public string? FilePath { get; }

    /// <summary>Raw pixels, four bytes a pixel, rows top to bottom, when made in memory.</summary>
    public byte[]? Rgba { get; }

    /// <summary>The PNG file's bytes, when made from them (an archive entry, a download).</summary>
    public byte[]? PngBytes { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Opens a PNG file; only its header is read here. Null (and a log line) when it is not a readable PNG.</summary>
    public static Texture? FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (FileStream stream = File.OpenRead(path))
            {
                if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                {
                    header.Clear();
                }
            }

            if (!TryReadPngSize(header, out int width, out int height))
            {
                EngineLog.Error($"Texture '{path}': not a PNG file.");
                return null;
            }

            return new Texture(System.IO.Path.GetFileNameWithoutExtension(path), width, height, path, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Texture '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// A texture from the bytes of a PNG file; only its header is read here, the window backend
    /// decodes the pixels when it uploads. Null (and a log line naming <paramref name="name"/>) when the bytes are not a PNG.
    /// </summary>
    public static Texture? FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(png);
        if (!TryReadPngSize(png, out int width, out int height))
        {
            EngineLog.Error($"Texture '{name}': not a PNG image.");
            return null;
        }

        return new Texture(name, width, height, null, null, png);
    }

    /// <summary>A texture from raw RGBA pixels (four bytes a pixel, rows top to bottom).</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width} x {height}, got {rgba.Length}.", nameof(rgba));
        }

        return new Texture(name, width, height, null, rgba);
    }

    /// <summary>Width and height from a PNG's signature and IHDR chunk; false when they are not there or not positive.</summary>
    private static bool TryReadPngSize(ReadOnlySpan<byte> header, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (header.Length < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G'
            || header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
        {
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Disposed?.Invoke(this);
        Disposed = null;
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
