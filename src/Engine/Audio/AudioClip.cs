using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// A sound the engine owns: the WAV or OGG file's bytes and what its header says. Its length is
/// known without any device; the window backend decodes it when it is first played, and frees
/// that when the clip is disposed.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private AudioClip(string name, byte[] data, AudioHeader header)
    {
        Name = name;
        Data = data;
        Header = header;
    }

    /// <summary>Raised once when the clip is disposed, so a device can free its decoded copy.</summary>
    public event Action<AudioClip>? Disposed;

    public string Name { get; }

    /// <summary>The file's bytes. Shared: do not change them.</summary>
    public byte[] Data { get; }

    public AudioHeader Header { get; }

    public AudioFormat Format => Header.Format;

    public int Channels => Header.Channels;

    public int Frequency => Header.SampleRate;

    /// <summary>The length in seconds, from the file's header.</summary>
    public float Length => (float)Header.Seconds;

    public bool IsDisposed { get; private set; }

    /// <summary>A clip from a WAV or OGG file's bytes; null and a log line naming <paramref name="name"/> when they are not one.</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new AudioClip(name, data, AudioHeader.Read(data));
        }
        catch (InvalidDataException ex)
        {
            EngineLog.Error($"Audio clip '{name}': {ex.Message}.");
            return null;
        }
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

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
