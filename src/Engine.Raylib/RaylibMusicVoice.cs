/*
 * Plays a clip as a raylib music stream fed from unmanaged memory. Open copies the clip's bytes,
 * loads the stream and hands both to the voice, which owns them until Free. The base class keeps
 * the started and paused states and calls the Native methods. Its Update reaches Advance, which
 * must run regularly during play, or the stream's buffers run dry.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A streamed voice (music): raylib decodes the clip's file as it plays, from a native copy that lives as long as the stream.</summary>
internal sealed unsafe class RaylibMusicVoice : RaylibVoice
{
    private readonly byte* m_data;
    private readonly Action<RaylibMusicVoice> m_disposed;
    private Music m_music;

    private RaylibMusicVoice(AudioClip clip, byte* data, Music music, Action<RaylibMusicVoice> disposed)
        : base(clip)
    {
        m_data = data;
        m_music = music;
        m_disposed = disposed;
    }

    // Raylib reads the flag from the struct passed to each update.
    public override bool Loop
    {
        get => m_music.Looping;
        set => m_music.Looping = value;
    }

    /// <summary>A stream of the clip, or null when raylib cannot read it.</summary>
    public static RaylibMusicVoice? Open(AudioClip clip, Action<RaylibMusicVoice> disposed)
    {
        byte[] file = clip.Data;
        // At least one byte is requested, so an empty file still gets a block to free; unmanaged
        // memory keeps the address fixed, where the collector could move the array.
        byte* data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, file.Length));
        file.CopyTo(new Span<byte>(data, file.Length));
        sbyte* type = stackalloc sbyte[5];
        ReadOnlySpan<byte> name = clip.Format == AudioFormat.Ogg ? ".ogg"u8 : ".wav"u8;
        for (int i = 0; i < 4; i++)
        {
            type[i] = (sbyte)name[i];
        }

        type[4] = 0;
        Music music = Raylib.LoadMusicStreamFromMemory(type, data, file.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }

        music.Looping = false;
        return new RaylibMusicVoice(clip, data, music, disposed);
    }

    protected override void ApplyVolume(float volume) => Raylib.SetMusicVolume(m_music, volume);

    protected override void ApplyPitch(float pitch) => Raylib.SetMusicPitch(m_music, pitch);

    protected override void NativePlay() => Raylib.PlayMusicStream(m_music);

    protected override void NativePause() => Raylib.PauseMusicStream(m_music);

    protected override void NativeResume() => Raylib.ResumeMusicStream(m_music);

    protected override void NativeStop() => Raylib.StopMusicStream(m_music);

    protected override void Advance()
    {
        Raylib.UpdateMusicStream(m_music);
        // A stream that does not loop stops in the update that reaches its end; clearing Started
        // then makes IsPlaying false and ends further Advance calls until Play.
        if (!Raylib.IsMusicStreamPlaying(m_music))
        {
            Started = false;
        }
    }

    protected override void Free()
    {
        // The stream goes first, since it reads from m_data until unloaded.
        Raylib.UnloadMusicStream(m_music);
        NativeMemory.Free(m_data);
        m_disposed(this);
    }
}
