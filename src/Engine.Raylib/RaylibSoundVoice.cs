/*
 * Plays a clip through its own raylib alias, so voices sharing one sound keep separate volume,
 * pitch and position. The base class tracks the started and paused states and calls the Native
 * methods. Its Update reaches Advance, which restarts or ends the voice once the alias falls
 * silent.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A voice of a clip decoded whole: a raylib sound alias sharing the clip's samples, looped by hand.</summary>
internal sealed class RaylibSoundVoice : RaylibVoice
{
    private readonly Sound m_alias;
    private readonly Action<RaylibSoundVoice> m_disposed;

    public RaylibSoundVoice(AudioClip clip, Sound shared, Action<RaylibSoundVoice> disposed)
        : base(clip)
    {
        m_alias = Raylib.LoadSoundAlias(shared);
        m_disposed = disposed;
    }

    /// <summary>
    /// A looping voice counts as playing through the silence before Advance restarts it; a one-shot
    /// reads false once the alias ends, even before Advance clears Started.
    /// </summary>
    public override bool IsPlaying => base.IsPlaying && (Loop || Raylib.IsSoundPlaying(m_alias));

    public override bool Loop { get; set; }

    protected override void ApplyVolume(float volume) => Raylib.SetSoundVolume(m_alias, volume);

    protected override void ApplyPitch(float pitch) => Raylib.SetSoundPitch(m_alias, pitch);

    protected override void NativePlay() => Raylib.PlaySound(m_alias);

    protected override void NativePause() => Raylib.PauseSound(m_alias);

    protected override void NativeResume() => Raylib.ResumeSound(m_alias);

    protected override void NativeStop() => Raylib.StopSound(m_alias);

    protected override void Advance()
    {
        if (Raylib.IsSoundPlaying(m_alias))
        {
            return;
        }

        if (Loop)
        {
            Raylib.PlaySound(m_alias);
        }
        else
        {
            Started = false;
        }
    }

    protected override void Free()
    {
        Raylib.UnloadSoundAlias(m_alias);
        m_disposed(this);
    }
}
