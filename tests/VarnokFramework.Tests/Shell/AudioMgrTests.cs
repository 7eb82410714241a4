/*
 * Drives AudioMgr against a silent device by stepping a test world to chosen times and checking
 * which sounds have ended. Each started sound gets an identifier above zero, or -1 when nothing
 * starts, and that identifier leads to a pooled AudioUnit until the sound ends or is stopped. Ends
 * come from a timer of the clip's length plus a margin, so the checks look just before and just
 * after the expected moment. Times given to RunTo are absolute, which matters when reading the
 * pause and overlap cases.
 */
using Engine.Audio;
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Audio;
using VarnokFramework.Config;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;
using static VarnokFramework.Tests.Shell.AudioWorld;

namespace VarnokFramework.Tests.Shell;

/// <summary>The sound player on the silent device: identifiers, end timers, pause, channels, singletons, switches and the pool.</summary>
public sealed class AudioMgrTests
{
    [Fact]
    public void With_the_sound_off_a_sound_plays_nothing_but_still_ends_after_its_length_and_the_margin()
    {
        using var w = new AudioWorld();
        w.Mgr.isSoundEnable = false;
        var finished = new List<int>();

        int id = w.Mgr.PlaySound(Name("one"), callBack: finished.Add);

        Assert.True(id > 0);
        AudioSource source = MgrUnit(id).audioSource!;
        // The source stays silent, but the unit exists and its timer runs, so code waiting for the
        // callback still gets it.
        Assert.False(source.IsPlaying);
        // The end is expected between 1.15 and 1.25, which is the length of the clip plus the
        // margin.
        w.RunTo(1.15);
        Assert.Empty(finished);
        w.RunTo(1.25);
        Assert.Equal([id], finished);
        // After the end the identifier leads nowhere, and control calls on it return false.
        Assert.Null(AudioMgr.AudioUnit.GetAudioUnitByID(id));
        Assert.False(w.Mgr.Stop(id));
    }

    [Fact]
    public void A_sound_plays_on_the_device_and_its_identifier_controls_it()
    {
        using var w = new AudioWorld();
        int first = w.Mgr.PlaySound(Name("two"));
        int second = w.Mgr.PlaySound(Name("one"));
        // The source is kept in a local because the unit cannot be looked up by this identifier
        // once it has stopped.
        AudioSource source = MgrUnit(first).audioSource!;

        Assert.True(second > first && first > 0);
        Assert.True(source.IsPlaying);
        Assert.True(w.Mgr.SetVolume(first, 0.25f) && w.Mgr.SetPitch(first, 1.5f));
        Assert.Equal((0.25f, 1.5f), (source.Volume, source.Pitch));
        Assert.True(w.Mgr.Pause(first));
        Assert.True(source.IsPaused);
        Assert.True(w.Mgr.Resume(first));
        Assert.True(source.IsPlaying);
        Assert.True(w.Mgr.Stop(first));
        // Stopping also puts volume and pitch back to 1 and drops the clip, so nothing set for
        // this sound carries over to the next one on the source.
        Assert.Equal((false, 1f, 1f, null), (source.IsPlaying, source.Volume, source.Pitch, source.Clip));
        // Each control call reports false for an identifier that has stopped, and likewise for -1,
        // the result of a failed start.
        Assert.Equal([false, false, false, false], new[] { w.Mgr.Pause(first), w.Mgr.Resume(first), w.Mgr.SetVolume(first, 1), w.Mgr.SetOnFinishListener(-1, null) });
    }

    [Fact]
    public void A_sound_paused_half_way_ends_the_time_that_was_left_after_it_resumes()
    {
        using var w = new AudioWorld();
        int ends = 0;
        int id = w.Mgr.PlaySound(Name("one"), callBack: _ => ends++);
        w.RunTo(0.5);
        // The whole wait is about 1.2, so pausing at 0.5 leaves about 0.7. Resumed at 2.0, the
        // sound ends near 2.7, between the two checks below.
        w.Mgr.Pause(id);
        w.RunTo(2.0);
        Assert.Equal(0, ends);

        w.Mgr.Resume(id);
        w.RunTo(2.65);
        Assert.Equal(0, ends);
        w.RunTo(2.75);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Stopping_a_sound_waiting_to_resume_cancels_its_end()
    {
        using var w = new AudioWorld();
        int ends = 0;
        int id = w.Mgr.PlaySound(Name("one"), callBack: _ => ends++);
        w.Mgr.Pause(id);
        w.Mgr.Resume(id);
        // Stopping right after a resume has to cancel the pending end. A timer left behind could
        // fire on the unit after another sound has taken it over.
        w.Mgr.Stop(id);
        int otherEnds = 0;
        int other = w.Mgr.PlaySound(Name("two"), callBack: _ => otherEnds++);
        w.RunTo(1.5);

        Assert.Equal((0, 0), (ends, otherEnds));
        // At 1.5 the first sound would have ended, while the longer second one is still running
        // under its own identifier.
        Assert.NotNull(AudioMgr.AudioUnit.GetAudioUnitByID(other));
    }

    [Fact]
    public void A_looping_sound_ends_every_length_sends_its_event_and_stops_only_when_told()
    {
        using var w = new AudioWorld();
        var ends = new List<int>();
        var events = new List<object>();
        // The handler keeps the first argument, which is later checked to be the unit that played.
        EnumEventSystem.S.Register(4242, (_, args) => events.Add(args[0]));

        int id = w.Mgr.PlaySound(Name("half"), loop: true, callBack: ends.Add, customEventID: 4242);
        w.RunTo(2.2);

        // A loop keeps its identifier and calls back after every round. Three ends by 2.2 mean a
        // round of roughly 0.55 to 0.73, the margin included.
        Assert.Equal([id, id, id], ends);
        Assert.Equal(3, MgrUnit(id).playCount);
        Assert.All(events, e => Assert.Same(MgrUnit(id), e));
        Assert.Equal(3, events.Count);
        w.Mgr.Stop(id);
        w.RunTo(4);
        // The run to 4 leaves room for more rounds, so an unchanged count shows that Stop ended
        // the loop.
        Assert.Equal(3, ends.Count);
    }

    [Fact]
    public void The_background_channel_keeps_its_clip_playing_when_asked_for_it_again()
    {
        using var w = new AudioWorld();
        int ends = 0;
        int id = w.Mgr.PlayBg(Name("one"), loop: false);
        w.RunTo(0.5);

        // Asking for the clip that is already playing gives the same identifier and does not
        // restart it. The end still comes by 1.25 from the first start, and it reaches the
        // callback given in this second call.
        Assert.Equal(id, w.Mgr.PlayBg(Name("one"), loop: false, callBack: _ => ends++));
        w.RunTo(1.25);
        Assert.Equal(1, ends);
        Assert.Same(w.Mgr.GetBGUnit(), MgrUnitOrNull(id) ?? w.Mgr.GetBGUnit());
        // A different clip is a new sound with a higher identifier, on the same background
        // channel.
        Assert.True(w.Mgr.PlayBg(Name("two")) > id);
        Assert.Equal(Name("two"), w.Mgr.GetBGUnit().audioName);
    }

    [Fact]
    public void A_singleton_sound_refuses_a_second_start_unless_replaced()
    {
        using var w = new AudioWorld();
        int first = w.Mgr.PlaySoundSingleton(Name("one"), replace: false);

        // While the first one plays, a second start without replace is refused with -1.
        Assert.Equal(-1, w.Mgr.PlaySoundSingleton(Name("one"), replace: false));
        int second = w.Mgr.PlaySoundSingleton(Name("one"), replace: true);
        Assert.True(second > first);
        // Replacing ends the earlier sound, so its identifier no longer resolves and the new one
        // now blocks further starts.
        Assert.Null(AudioMgr.AudioUnit.GetAudioUnitByID(first));
        Assert.Equal(-1, w.Mgr.PlaySoundSingleton(Name("one"), replace: false));

        // By 1.3 the replacement has ended by itself, which frees the name for a new start.
        w.RunTo(1.3);
        Assert.True(w.Mgr.PlaySoundSingleton(Name("one"), replace: false) > second);
    }

    [Fact]
    public void Shots_of_one_clip_overlap_on_one_unit_and_end_after_the_last()
    {
        using var w = new AudioWorld();
        int ends = 0;
        int id = w.Mgr.PlaySoundShoot(Name("one"));
        w.Mgr.SetOnFinishListener(id, _ => ends++);
        w.RunTo(0.6);

        // The second shot joins the unit of the first and moves the end: 0.6 plus about 1.2 is
        // 1.8, so nothing ends at 1.3 and one end has come by 1.9.
        Assert.Equal(id, w.Mgr.PlaySoundShoot(Name("one")));
        Assert.Equal(1, MgrUnit(id).audioSource!.OneShotCount);
        w.RunTo(1.3);
        Assert.Equal(0, ends);
        w.RunTo(1.9);
        Assert.Equal(1, ends);
        // Once the last shot has ended, the next one starts a new sound with a new identifier.
        Assert.True(w.Mgr.PlaySoundShoot(Name("one")) > id);
    }

    /// <summary>
    /// The rows are an empty name, a path without a resource, and a resource that is not an audio
    /// clip.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Resources/Audio/missing", "Failed to Load Asset From Resources:Audio/missing")]
    [InlineData("Resources/Audio/notes", "Asset Is Invalid AudioClip:Resources/Audio/notes")]
    public void A_missing_or_foreign_clip_starts_nothing(string name, string error)
    {
        using var w = new AudioWorld();
        using var log = new LogCapture();

        Assert.Equal(-1, w.Mgr.PlaySound(name));
        Assert.Equal(-1, w.Mgr.PlayBg(name));
        // A row without a message checks only the two results of -1.
        if (error.Length > 0)
        {
            Assert.Contains(error, log.Errors);
        }
    }

    [Fact]
    public void The_switches_silence_their_sources_and_persist_across_a_restart()
    {
        // Disposed by hand part-way through, not by a using, because the test needs the first run
        // to end while its folders are kept.
        var t = new TestHost();
        using (var w = new AudioWorld(t))
        {
            int bg = w.Mgr.PlayBg(Name("two"));
            int fx = w.Mgr.PlaySound(Name("two"));
            w.Mgr.isMusicEnable = false;
            // The music switch reaches only the background source and the sound switch only the
            // others.
            Assert.Equal((false, true), (MgrUnit(bg).audioSource!.Enabled, MgrUnit(fx).audioSource!.Enabled));
            w.Mgr.isMusicEnable = true;
            // Switching music back on lets the same background sound go on playing; it does not
            // have to be started again.
            Assert.True(MgrUnit(bg).audioSource!.IsPlaying);
            w.Mgr.isSoundEnable = false;
            Assert.Equal((true, false), (MgrUnit(bg).audioSource!.Enabled, MgrUnit(fx).audioSource!.Enabled));
            w.Mgr.isMusicEnable = false;
            t.Host.Step();
            t.Host.Dispose();

            // A second host on the same folders stands for a restart and reads the settings that
            // the first one stored.
            using var again = new HeadlessHost(t.Folders);
            // Fetched again because w.Mgr belongs to the host that has just been disposed.
            AudioMgr next = AudioMgr.S!;
            Assert.Equal((false, false), (next.isSoundEnable, next.isMusicEnable));
            // The fallback is 1, so reading 0 proves that the value was stored.
            Assert.Equal(0, Application.Settings.GetInt(AudioMgr.SOUND_STATE_RECORD_KEY, 1));
        }
    }

    [Fact]
    public void A_muted_run_starts_with_both_switches_off_and_leaves_the_stored_ones()
    {
        using var t = new TestHost();
        // The option has to be in the world before the audio world is set up on this host.
        t.World.ProvideService(new RunOptions { Muted = true });
        using var w = new AudioWorld(t);

        Assert.Equal((false, false), (w.Mgr.isSoundEnable, w.Mgr.isMusicEnable));
        // Muting affects only this run: neither key is written, so stored switches stay as they
        // were.
        Assert.False(Application.Settings.HasKey(AudioMgr.SOUND_STATE_RECORD_KEY) || Application.Settings.HasKey(AudioMgr.MUSIC_STATE_RECORD_KEY));
    }

    [Fact]
    public void The_pool_keeps_five_idle_units_and_honours_a_creation_limit()
    {
        using var w = new AudioWorld();
        // Seven sounds at once need seven units, and each unit has a source of its own.
        int[] ids = [.. Enumerable.Range(0, 7).Select(_ => w.Mgr.PlaySound(Name("half")))];
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(7, w.Sources().Count);

        w.RunTo(1);
        t_Step(w);
        // All seven have ended by now. Five units go back to the pool for reuse, and the other two
        // lose their sources.
        Assert.Equal(5, w.Sources().Count);
        Assert.Equal(5, ObjectPool<AudioMgr.AudioUnit>.S.currentCount);

        w.Mgr.maxPlaySoundCount = -1;
        // The limit equals the number already created, so no new unit may be made. The five idle
        // ones are reused and the sixth request gets -1.
        w.Mgr.maxPlaySoundCount = ObjectPool<AudioMgr.AudioUnit>.S.createCount;
        int[] more = [.. Enumerable.Range(0, 6).Select(_ => w.Mgr.PlaySound(Name("half")))];
        Assert.Equal(5, more.Count(id => id > 0));
        Assert.Equal(-1, more[5]);
    }

    [Fact]
    public void A_fade_moves_the_volume_and_a_stop_ends_it()
    {
        using var w = new AudioWorld();
        int id = w.Mgr.PlaySound(Name("two"));
        AudioMgr.AudioUnit unit = MgrUnit(id);
        AudioSource source = unit.audioSource!;
        // Fades from 0 to 0.8 over one second. Half-way the volume is strictly between the two,
        // and past the end it is exactly the target.
        unit.FadeVolume(0f, 0.8f, 1f);
        w.RunTo(0.5);
        Assert.InRange(source.Volume, 0.01f, 0.79f);
        w.RunTo(1.1);
        Assert.Equal(0.8f, source.Volume);

        unit.FadeVolume(0.8f, 0f, 1f);
        w.RunTo(1.5);
        // Stopped in the middle of the fade. The volume returns to 1 and has to stay there at 1.8,
        // which a fade still running would change.
        w.Mgr.Stop(id);
        w.RunTo(1.8);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Changing_the_clip_keeps_the_name_and_the_end()
    {
        using var w = new AudioWorld();
        int ends = 0;
        int id = w.Mgr.PlaySound(Name("one"), callBack: _ => ends++);
        AudioMgr.AudioUnit unit = MgrUnit(id);

        unit.ChangeAudioClip(Name("two"));

        // Only the clip on the source changes. The unit keeps the name it was started with, so
        // lookups by name still mean "one".
        Assert.Equal((Name("one"), "Audio/two"), (unit.audioName, unit.audioSource!.Clip!.Name));
        // The end timer is kept as well: the callback comes by 1.25, although the new clip is two
        // seconds long.
        w.RunTo(1.25);
        Assert.Equal(1, ends);
    }

    private static void t_Step(AudioWorld w) => w.Host.Host.Step();

    /// <summary>
    /// For identifiers that must still be active; one that has ended gives null here and fails at
    /// the first use.
    /// </summary>
    private static AudioMgr.AudioUnit MgrUnit(int id) => AudioMgr.AudioUnit.GetAudioUnitByID(id)!;

    private static AudioMgr.AudioUnit? MgrUnitOrNull(int id) => AudioMgr.AudioUnit.GetAudioUnitByID(id);
}
