using System.Buffers.Binary;
using Engine.Diagnostics;

namespace Engine.Windowing;

/// <summary>
/// The window's own icon, read from a PNG file. The file is checked here (its size, its
/// signature, its header's dimensions) before a window library's decoder sees it, so a damaged
/// or oversized file costs one log line and the window keeps its default icon.
/// </summary>
public static class WindowIcon
{
    /// <summary>The largest side accepted: desktops show icons of 16 to 512 pixels.</summary>
    public const int MaxSide = 1024;

    /// <summary>The largest file accepted.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The bytes of the PNG at <paramref name="path"/> with its dimensions; null after a log line when it cannot be used.</summary>
    public static byte[]? Read(string path, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(path);
        width = height = 0;
        byte[] png;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                NotUsed(path, "no such file");
                return null;
            }

            if (file.Length > MaxFileBytes)
            {
                NotUsed(path, $"{file.Length} bytes, more than {MaxFileBytes}");
                return null;
            }

            png = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NotUsed(path, ex.Message);
            return null;
        }

        if (!TryReadHeader(png, out width, out height, out string? fault))
        {
            NotUsed(path, fault!);
            return null;
        }

        return png;
    }

    /// <summary>
    /// Reads a PNG's dimensions from its header chunk, which must come first; false with the
    /// reason when the bytes are no PNG or its sides lie outside 1 to <see cref="MaxSide"/>.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> png, out int width, out int height, out string? fault)
    {
        width = height = 0;

        // The signature, then the header chunk: its length (13), its type, width and height.
        if (png.Length < 8 + 8 + 13 + 4 || !png[..8].SequenceEqual(Signature))
        {
            fault = "not a PNG file";
            return false;
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != 13 || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            fault = "no PNG header";
            return false;
        }

        uint w = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (w is 0 or > MaxSide || h is 0 or > MaxSide)
        {
            fault = $"{w} x {h} pixels, outside 1 to {MaxSide}";
            return false;
        }

        width = (int)w;
        height = (int)h;
        fault = null;
        return true;
    }

    /// <summary>The one line of an icon that is not used (also for a window library whose decoder refused it).</summary>
    public static void NotUsed(string path, string reason) =>
        EngineLog.Warning($"Window icon '{path}' not used: {reason}; the window keeps its default icon.");
}
