/*
 * Checks the life of sounds played through AudioSource without real audio output: when clips end,
 * pause, overlap and are stopped. Time moves only when a test calls Advance or Step on its host,
 * so the moments are exact and nothing waits. AudioSource shows the state of its own clip and
 * one-shots, while the world's AudioSystem counts voices, which shows whether ended sounds were
 * really let go.
 */
using Engine.Audio;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.Assets;
using Nonogram.Testing;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The timings in the tests rest on 8000 frames lasting one second, and so 4000 lasting half a
    /// second.
    /// </summary>
    private static AudioClip Clip(int frames = 8000) => AudioClip.FromBytes("tone", AssetFixtures.Wav(frames))!;

    private static AudioSource Source(TestHost t)
    {
        AudioSource source = new SceneObject("Speaker", t.World).AddComponent<AudioSource>();
        source.Clip = Clip();
        return source;
    }

    [Fact]
    public void OnTheSilentDeviceAClipStillEndsAfterItsLengthAndALoopDoesNot()
    {
        using var t = new TestHost();
        AudioSource once = Source(t);
        AudioSource looped = Source(t);
        looped.Loop = true;

        once.Play();
        looped.Play();
        t.Host.Advance(0.9);
        Assert.True(once.IsPlaying);
        // Now 1.1 seconds in, past the end of the one-second clip.
        t.Host.Advance(0.2);

        Assert.False(once.IsPlaying);
        t.Host.Advance(3);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void APausedClipGoesOnFromWhereItStopped()
    {
        using var t = new TestHost();
        AudioSource source = Source(t);
        source.Play();
        t.Host.Advance(0.5);

        source.Pause();
        t.Host.Advance(2);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        source.UnPause();
        // Only unpaused time counts: 0.5 and 0.4 make 0.9 seconds, still playing, and the next 0.2
        // passes the end. Had the two paused seconds counted, the clip would be over here.
        t.Host.Advance(0.4);
        Assert.True(source.IsPlaying);
        t.Host.Advance(0.2);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndAreFreedWhenTheyEnd()
    {
        using var t = new TestHost();
        AudioSource source = Source(t);
        AudioSystem audio = AudioSystem.For(t.World);
        AudioClip shot = Clip(4000);

        source.PlayOneShot(shot);
        t.Host.Advance(0.25);
        source.PlayOneShot(shot);
        Assert.Equal(2, source.OneShotCount);
        // At 0.55 seconds the first shot, begun at 0, has ended, while the second, begun at 0.25,
        // runs until 0.75. The next advance reaches 0.85 and ends that too.
        t.Host.Advance(0.3);
        Assert.Equal(1, source.OneShotCount);
        t.Host.Advance(0.3);

        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void ADisabledSourcePlaysNothingAndDisablingOrDestroyingStopsIt()
    {
        using var t = new TestHost();
        AudioSource source = Source(t);
        AudioSystem audio = AudioSystem.For(t.World);
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(Clip());
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        source.PlayOneShot(Clip());
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        source.SceneObject.Destroy();
        // The voice count is read after a step, once the requested destruction has been carried
        // out.
        t.Host.Step();
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void StopEndsTheClipAndEveryOneShot()
    {
        using var t = new TestHost();
        AudioSource source = Source(t);
        source.Streamed = true;
        source.Play();
        source.PlayOneShot(Clip());

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void ATemplateGivesASourceItsClipByName()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.Folders.BuiltinResources, "Sound", "click.ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, AssetFixtures.Ogg);
        Template template = Template.Parse("Speaker", """
            {"name":"Speaker","components":[{"type":"AudioSource","fields":{"m_clip":"Sound/click","m_loop":true,"m_volume":0.5}}]}
            """, t.World)!;

        AudioSource source = template.Instantiate().GetComponent<AudioSource>()!;

        // The length of a quarter second belongs to the Ogg fixture, so it shows that the name led
        // to the file written above.
        Assert.Equal(0.25f, source.Clip!.Length);
        Assert.True(source.Loop);
        Assert.Equal(0.5f, source.Volume);
    }
}
