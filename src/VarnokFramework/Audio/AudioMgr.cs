using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Templates;
using VarnokFramework.Config;
using VarnokFramework.Core.Containers;
using VarnokFramework.Loop;

namespace VarnokFramework.Audio;

/// <summary>
/// The sound player: music on two fixed channels, sound effects on pooled units, each playing
/// sound reachable by an identifier. A sound's end comes from a real-time timer of its clip's
/// length, so it also comes with the sound switched off or without an audio device. The
/// player's switches are kept in the settings store.
/// </summary>
[TComponentSingletonName("[Tools]/AudioMgr")]
[ComponentName("VarnokFramework.AudioMgr")]
public sealed partial class AudioMgr : TComponentSingleton<AudioMgr>
{
    public const string SOUND_STATE_RECORD_KEY = "sound_state_key_1087";
    public const string MUSIC_STATE_RECORD_KEY = "music_state_key_1088";

    private readonly Dictionary<string, AudioUnit> m_SingletonSoundMap = new(StringComparer.Ordinal);
    private readonly List<AudioSource> m_SourceBuffer = [];
    private int m_MaxCacheSoundCount = 5;
    private int m_MaxPlaySoundCount = -1;
    private AudioUnit m_MainUnit = null!;
    private AudioUnit m_SecondUnit = null!;
    private bool m_IsSoundEnable = true;
    private bool m_IsMusicEnable = true;

    /// <summary>The sound switch; a change is saved and silences or restores the effects and the second channel.</summary>
    public bool isSoundEnable
    {
        get => m_IsSoundEnable;
        set
        {
            if (value == m_IsSoundEnable)
            {
                return;
            }

            m_IsSoundEnable = value;
            Application.Settings.SetInt(SOUND_STATE_RECORD_KEY, value ? 1 : 0);
            AudioSource? main = m_MainUnit.audioSource;
            SetSourcesEnabled(value, source => source != main);
            m_SecondUnit.ResumeMusic(value && m_IsMusicEnable);
        }
    }

    /// <summary>The music switch; a change is saved and silences or restores both music channels.</summary>
    public bool isMusicEnable
    {
        get => m_IsMusicEnable;
        set
        {
            if (value == m_IsMusicEnable)
            {
                return;
            }

            m_IsMusicEnable = value;
            Application.Settings.SetInt(MUSIC_STATE_RECORD_KEY, value ? 1 : 0);
            m_MainUnit.audioSource?.Enabled = value;
            m_SecondUnit.audioSource?.Enabled = value;
            m_MainUnit.ResumeMusic(value);
            m_SecondUnit.ResumeMusic(value && m_IsSoundEnable);
        }
    }

    /// <summary>The most sound units ever made: 0 no limit, negative none; -1 until set.</summary>
    public int maxPlaySoundCount
    {
        get => m_MaxPlaySoundCount;
        set
        {
            if (value == m_MaxPlaySoundCount)
            {
                return;
            }

            m_MaxPlaySoundCount = value;
            if (value > m_MaxCacheSoundCount)
            {
                m_MaxCacheSoundCount = value;
                ObjectPool<AudioUnit>.S.maxCacheCount = value;
            }

            ObjectPool<AudioUnit>.S.maxCreateCount = value;
        }
    }

    public override void OnSingletonInit()
    {
        // A muted run (RunOptions.Muted) neither reads nor writes the stored switches at start.
        if (RunOptions.Of(World.CurrentOrNull).Muted)
        {
            m_IsSoundEnable = false;
            m_IsMusicEnable = false;
            Log.i("[AudioMgr] sound and music off for this run");
        }
        else
        {
            SettingsStore settings = Application.Settings;
            m_IsSoundEnable = settings.GetInt(SOUND_STATE_RECORD_KEY, 1) > 0;
            m_IsMusicEnable = settings.GetInt(MUSIC_STATE_RECORD_KEY, 1) > 0;
        }

        // Units of an earlier host hold sources of its world; this player starts with its own.
        AudioUnit.ForgetAll();
        ObjectPool<AudioUnit>.ResetInstance().Init(m_MaxCacheSoundCount, 1);
        m_MainUnit = AudioUnit.Allocate()!;
        m_MainUnit.usedCache = false;
        m_SecondUnit = AudioUnit.Allocate()!;
        m_SecondUnit.usedCache = false;
    }

    /// <summary>Plays on the background channel; the clip it already has keeps playing.</summary>
    public int PlayBg(string clipName, bool loop = true, Action<int>? callBack = null, int customEventID = -1) =>
        PlayOn(m_MainUnit, clipName, loop, callBack, customEventID);

    /// <summary>Plays on the second music channel; the clip it already has keeps playing.</summary>
    public int PlayMusicWithBgm(string clipName, bool loop = true, Action<int>? callBack = null, int customEventID = -1) =>
        PlayOn(m_SecondUnit, clipName, loop, callBack, customEventID);

    /// <summary>Plays a sound effect on a pooled unit; -1 for an empty name, no unit, or a clip that does not load.</summary>
    public int PlaySound(string? clipName, bool loop = false, Action<int>? callBack = null, int customEventID = -1)
    {
        if (string.IsNullOrEmpty(clipName))
        {
            return -1;
        }

        AudioUnit? unit = AudioUnit.Allocate();
        if (unit is null)
        {
            return -1;
        }

        unit.SetAudio(SceneObject, clipName, loop, m_IsSoundEnable);
        if (unit.id < 0)
        {
            return -1;
        }

        unit.SetOnFinishListener(callBack);
        unit.customEventID = customEventID;
        return unit.id;
    }

    /// <summary>Overlapping plays of one clip through one unit per clip name.</summary>
    public int PlaySoundShoot(string clipName)
    {
        if (m_SingletonSoundMap.TryGetValue(clipName, out AudioUnit? unit))
        {
            unit.PlayShoot();
            return unit.id;
        }

        return PlayMapped(clipName);
    }

    /// <summary>One instance per clip name: -1 while it plays, unless <paramref name="replace"/> stops it first.</summary>
    public int PlaySoundSingleton(string clipName, bool replace)
    {
        if (m_SingletonSoundMap.TryGetValue(clipName, out AudioUnit? unit))
        {
            if (!replace)
            {
                return -1;
            }

            unit.Release();
            m_SingletonSoundMap.Remove(clipName);
        }

        return PlayMapped(clipName);
    }

    public bool Resume(int id) => WithUnit(id, u => u.Resume());

    public bool Pause(int id) => WithUnit(id, u => u.Pause());

    public bool Stop(int id) => WithUnit(id, u => u.Stop());

    public bool SetVolume(int id, float volume) => WithUnit(id, u => u.SetVolume(volume));

    public bool SetPitch(int id, float pitch) => WithUnit(id, u => u.SetPitch(pitch));

    public bool SetOnFinishListener(int id, Action<int>? l) => WithUnit(id, u => u.SetOnFinishListener(l));

    /// <summary>The background channel's unit.</summary>
    public AudioUnit GetBGUnit() => m_MainUnit;

    private static bool WithUnit(int id, Action<AudioUnit> act)
    {
        AudioUnit? unit = AudioUnit.GetAudioUnitByID(id);
        if (unit is null)
        {
            return false;
        }

        act(unit);
        return true;
    }

    private int PlayOn(AudioUnit channel, string clipName, bool loop, Action<int>? callBack, int customEventID)
    {
        channel.SetAudio(SceneObject, clipName, loop, m_IsMusicEnable);
        channel.SetOnFinishListener(callBack);
        channel.customEventID = customEventID;
        return channel.id;
    }

    private int PlayMapped(string clipName)
    {
        int id = PlaySound(clipName);
        if (id > 0)
        {
            AudioUnit unit = AudioUnit.GetAudioUnitByID(id)!;
            unit.SetOnStopListener(OnSingleAudioFinish);
            m_SingletonSoundMap[clipName] = unit;
        }

        return id;
    }

    private void OnSingleAudioFinish(int id)
    {
        AudioUnit? unit = AudioUnit.GetAudioUnitByID(id);
        if (unit is null)
        {
            EngineLog.Error("WTF! Not Impossible.");
            return;
        }

        m_SingletonSoundMap.Remove(unit.audioName!);
    }

    private void SetSourcesEnabled(bool enabled, Func<AudioSource, bool> which)
    {
        m_SourceBuffer.Clear();
        SceneObject.GetComponents(m_SourceBuffer);
        foreach (AudioSource source in m_SourceBuffer)
        {
            if (which(source))
            {
                source.Enabled = enabled;
            }
        }
    }
}
