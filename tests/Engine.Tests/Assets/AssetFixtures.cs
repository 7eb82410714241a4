using System.Buffers.Binary;
using System.Text;
using Engine.Assets;
using Engine.Hosting;

namespace Engine.Tests.Assets;

/// <summary>Small real files for the asset tests: WAV and PNG headers made here, an OGG made by an encoder, archives built by the writer.</summary>
internal static class AssetFixtures
{
    /// <summary>0.25 s, mono, 8000 Hz, from vorbis-tools (see Fixtures/README.md).</summary>
    public static byte[] Ogg => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "tone.ogg"));

    /// <summary>A 16-bit PCM WAV of <paramref name="frames"/> silent frames, with a "LIST" chunk before the data as many tools write.</summary>
    public static byte[] Wav(int frames, int channels = 1, int rate = 8000)
    {
        int blockAlign = channels * 2;
        int dataSize = frames * blockAlign;
        byte[] list = "LIST"u8.ToArray().Concat(BitConverter.GetBytes(4)).Concat("INFO"u8.ToArray()).ToArray();
        using var s = new MemoryStream();
        using (var w = new BinaryWriter(s, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(4 + 24 + list.Length + 8 + dataSize);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * blockAlign);
            w.Write((short)blockAlign);
            w.Write((short)16);
            w.Write(list);
            w.Write("data"u8);
            w.Write(dataSize);
            w.Write(new byte[dataSize]);
        }

        return s.ToArray();
    }

    /// <summary>The start of a PNG of that size: signature and IHDR, which is all the engine reads headless.</summary>
    public static byte[] Png(int width, int height)
    {
        byte[] png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    /// <summary>An archive of the given assets; each is (name, kind, entry path, bytes).</summary>
    public static byte[] Archive(string name, string[] dependencies, params (string Name, AssetKind Kind, string Path, byte[] Bytes)[] assets)
    {
        var writer = new ArchiveWriter(ArchiveManifest.Create(name, dependencies, [.. assets.Select(a => new ArchiveAssetEntry(a.Name, a.Kind, a.Path))]));
        foreach ((_, _, string path, byte[] bytes) in assets)
        {
            writer.Add(path, bytes);
        }

        return writer.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Steps frames until <paramref name="done"/> holds, giving worker threads time between frames; fails after many.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        for (int i = 0; i < 5000 && !done(); i++)
        {
            host.Step();
            if (!done())
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(done(), "the request did not complete");
    }
}
