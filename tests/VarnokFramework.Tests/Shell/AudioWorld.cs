using System.Text;
using Engine.Audio;
using Nonogram.Testing;
using VarnokFramework.Audio;
using VarnokFramework.Core.Events;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Shell;

/// <summary>A headless host (the silent audio device) with short WAV clips among its built-in resources and a fresh sound player.</summary>
internal sealed class AudioWorld : IDisposable
{
    public AudioWorld(TestHost? host = null)
    {
        Host = host ?? new TestHost();
        Clip("one", 1.0);
        Clip("two", 2.0);
        Clip("half", 0.5);
        string text = Path.Combine(Host.AssetsDir, "Resources", "Audio", "notes.txt");
        File.WriteAllText(text, "not a sound");
        FileMgr.ResetInstance();
        EnumEventSystem.ResetInstance();
        Mgr = AudioMgr.S!;
    }

    public TestHost Host { get; }

    public AudioMgr Mgr { get; }

    public static string Name(string clip) => "Resources/Audio/" + clip;

    /// <summary>A silent mono 16-bit WAV of that length at 8 kHz.</summary>
    public static byte[] Wav(double seconds)
    {
        int dataSize = (int)(seconds * 8000) * 2;
        using var s = new MemoryStream();
        using (var w = new BinaryWriter(s, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataSize);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(8000);
            w.Write(16000);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataSize);
            w.Write(new byte[dataSize]);
        }

        return s.ToArray();
    }

    public void Clip(string name, double seconds)
    {
        string file = Path.Combine(Host.AssetsDir, "Resources", "Audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed since the host started.</summary>
    public void RunTo(double seconds) => Host.Host.Advance(seconds - Host.World.Clock.RealTime);

    public List<AudioSource> Sources()
    {
        var sources = new List<AudioSource>();
        Mgr.SceneObject.GetComponents(sources);
        return sources;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
