using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Tweening;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;
using VarnokFramework.Core.Timers;
using VarnokFramework.Res;
using Timer = VarnokFramework.Core.Timers.Timer;

namespace VarnokFramework.Audio;

public sealed partial class AudioMgr
{
    /// <summary>
    /// One playing sound: its clip held by a loader, an audio source kept across reuse, and the
    /// real-time timer that ends it. Idle units (identifier -1) wait in a pool.
    /// </summary>
    public sealed class AudioUnit : ICacheAble, ICacheType
    {
        private const float EndMargin = 0.2f;

        private static readonly Dictionary<int, AudioUnit> s_AudioUnitMap = [];
        private static int s_NextID;

        private int m_ID = -1;
        private ResLoader? m_Loader;
        private AudioSource? m_Source;
        private string? m_Name;
        private string? m_LoadedName;
        private bool m_IsLoop;
        private AudioClip? m_AudioClip;
        private int m_TimeItemID = -1;
        private bool m_UsedCache = true;
        private bool m_IsCache;
        private Action<int>? m_OnFinishListener;
        private Action<int>? m_OnStopListener;
        private bool m_IsPause;
        private float m_LeftDelayTime = -1f;
        private int m_PlayCount;
        private int m_CustomEventID = -1;
        private Tween? m_Fade;
        private bool m_LoadAnswered;

        public int id => m_ID;

        public string? audioName => m_Name;

        /// <summary>True: the unit goes back to the pool when released (false for the music channels).</summary>
        public bool usedCache
        {
            get => m_UsedCache;
            set => m_UsedCache = value;
        }

        public int playCount => m_PlayCount;

        public bool cacheFlag
        {
            get => m_IsCache;
            set => m_IsCache = value;
        }

        public AudioSource? audioSource => IsLive(m_Source) ? m_Source : null;

        /// <summary>The event-bus key sent at every end of play when above 0; -1 for none.</summary>
        public int customEventID
        {
            get => m_CustomEventID;
            set => m_CustomEventID = value;
        }

        /// <summary>A unit from the pool; null when the pool may not make one.</summary>
        public static AudioUnit? Allocate()
        {
            AudioUnit? unit = ObjectPool<AudioUnit>.S.Allocate();
            unit?.m_UsedCache = true;
            return unit;
        }

        /// <summary>The active unit with this identifier, or null.</summary>
        public static AudioUnit? GetAudioUnitByID(int id) => s_AudioUnitMap.GetValueOrDefault(id);

        /// <summary>Starts <paramref name="name"/> on this unit; nothing for an empty name or the one it already holds.</summary>
        public void SetAudio(SceneObject root, string? name, bool loop, bool isEnable)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (string.IsNullOrEmpty(name) || name == m_Name)
            {
                return;
            }

            if (!IsLive(m_Source) || m_Source!.SceneObject != root)
            {
                m_Source = root.AddComponent<AudioSource>();
                m_Source.Enabled = isEnable;
            }

            // The old loader goes back only after the new one holds the clip, so replaying the same clip keeps it loaded.
            ResLoader? oldLoader = m_Loader;
            m_Loader = null;
            CleanResources();
            m_ID = ++s_NextID;
            s_AudioUnitMap[m_ID] = this;

            m_Loader = ResLoader.Allocate("AudioUnit", null);
            m_IsLoop = loop;
            m_Name = name;
            m_LoadedName = name;
            int idBefore = m_ID;
            m_LoadAnswered = false;
            m_Loader.Add2Load(name, OnResLoadFinish, true);
            oldLoader?.Recycle2Cache();
            m_Loader.LoadSync();

            // A clip another unit already holds is ready at once, and a ready resource calls no listener.
            if (m_ID == idBefore && !m_LoadAnswered && ResMgr.S?.GetRes(name, false) is IRes { resState: eResState.kReady } ready)
            {
                OnResLoadFinish(true, ready);
            }

            // A load that failed or gave no clip ends the unit here, outside the loader's own call.
            if (m_ID == idBefore && m_AudioClip is null)
            {
                Release();
            }
        }

        /// <summary>Plays the clip once more over itself and restarts the end timer.</summary>
        public void PlayShoot()
        {
            if (m_AudioClip is null)
            {
                return;
            }

            CancelTimer();
            m_TimeItemID = PostEnd(OnSoundPlayFinish, GetAudioClipLength(), m_IsLoop ? -1 : 0);
            if (SourceEnabled())
            {
                m_Source!.PlayOneShot(m_AudioClip);
            }
        }

        public void Stop() => Release();

        /// <summary>Pauses the sound and its end timer, keeping the time left.</summary>
        public void Pause()
        {
            if (m_IsPause)
            {
                return;
            }

            m_LeftDelayTime = -1f;
            Timer? timer = Timer.S;
            Timer.TimeItem? item = Timer.TimeItem.GetTimeItemByID(m_TimeItemID);
            if (timer is not null && item is not null && m_TimeItemID > 0)
            {
                m_LeftDelayTime = Math.Max(0f, item.sortScore - timer.currentUnScaleTime);
                timer.Cancel(m_TimeItemID);
                m_TimeItemID = -1;
            }

            m_IsPause = true;
            if (SourceEnabled())
            {
                m_Source!.Pause();
            }
        }

        /// <summary>Goes on after <see cref="Pause"/>: the end comes after the time that was left.</summary>
        public void Resume()
        {
            if (!m_IsPause)
            {
                return;
            }

            if (m_LeftDelayTime >= 0f)
            {
                // Kept as the unit's timer, so a stop or another pause cancels it too.
                m_TimeItemID = PostEnd(OnResumeTimeTick, m_LeftDelayTime, 0);
            }

            m_IsPause = false;
            if (SourceEnabled())
            {
                m_Source!.UnPause();
            }
        }

        public void SetVolume(float volume) => audioSource?.Volume = volume;

        public void SetPitch(float pitch) => audioSource?.Pitch = pitch;

        /// <summary>Moves the volume from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
        public void FadeVolume(float from, float to, float time)
        {
            if (audioSource is not AudioSource source)
            {
                return;
            }

            m_Fade?.Kill();
            SetVolume(from);
            m_Fade = Tweens.To(() => source.Volume, SetVolume, to, time);
        }

        /// <summary>Plays another clip on the unit, keeping its name, loop flag and end timer.</summary>
        public void ChangeAudioClip(string? clip)
        {
            if (string.IsNullOrEmpty(clip) || m_Loader is null)
            {
                return;
            }

            if (m_LoadedName is not null)
            {
                m_Loader.ReleaseRes(m_LoadedName);
            }

            m_LoadedName = clip;
            if (m_Loader.LoadSync(clip) is AudioClip loaded)
            {
                m_AudioClip = loaded;
                if (audioSource is AudioSource source)
                {
                    source.Clip = loaded;
                    source.Play();
                }
            }
        }

        /// <summary>The clip's length plus a small margin, in seconds.</summary>
        public float GetAudioClipLength() => (m_AudioClip?.Length ?? 0f) + EndMargin;

        /// <summary>
        /// Starts a music channel's clip again when its switch comes back on: a re-enabled source
        /// stays silent, and looping music would otherwise never return until the next track.
        /// </summary>
        internal void ResumeMusic(bool switchedOn)
        {
            if (switchedOn && m_ID > 0 && !m_IsPause && audioSource is AudioSource source && source.Enabled && !source.IsPlaying)
            {
                source.Play();
            }
        }

        public void SetOnFinishListener(Action<int>? l) => m_OnFinishListener = l;

        public void SetOnStopListener(Action<int>? l) => m_OnStopListener = l;

        /// <summary>Cleans the unit and, when pooled, returns it; a full pool drops it with its source.</summary>
        public void Release()
        {
            if (m_IsCache)
            {
                return;
            }

            CleanResources();
            if (m_UsedCache && !ObjectPool<AudioUnit>.S.Recycle(this))
            {
                if (IsLive(m_Source))
                {
                    m_Source!.Destroy();
                }

                m_Source = null;
            }
        }

        public void Recycle2Cache() => ObjectPool<AudioUnit>.S.Recycle(this);

        public void OnCacheReset() => CleanResources();

        /// <summary>Forgets every active unit (a new player starts over in a new host).</summary>
        internal static void ForgetAll() => s_AudioUnitMap.Clear();

        private static bool IsLive(AudioSource? source) =>
            source is not null && !source.IsDestroyRequested && !source.SceneObject.IsDestroyRequested && source.SceneObject.World == World.CurrentOrNull;

        private static int PostEnd(Run<int> callback, float delay, int repeat) => Timer.S?.Post2Really(callback, delay, repeat) ?? -1;

        private void OnResLoadFinish(bool result, IRes res)
        {
            m_LoadAnswered = true;
            if (!result)
            {
                return;
            }

            if (res.asset is AudioClip clip)
            {
                m_AudioClip = clip;
                PlayAudioClip();
            }
            else
            {
                EngineLog.Error("Asset Is Invalid AudioClip:" + m_Name);
            }
        }

        private void PlayAudioClip()
        {
            if (audioSource is not AudioSource source || m_AudioClip is null)
            {
                m_AudioClip = null;
                return;
            }

            source.Clip = m_AudioClip;
            source.Loop = m_IsLoop;
            m_TimeItemID = PostEnd(OnSoundPlayFinish, GetAudioClipLength(), m_IsLoop ? -1 : 0);
            if (source.Enabled)
            {
                source.Play();
            }
        }

        private void OnSoundPlayFinish(int tick)
        {
            int id = m_ID;
            m_PlayCount++;
            m_OnFinishListener?.Invoke(id);

            // A listener may have stopped the unit (or started it again under a new identifier).
            if (m_ID != id)
            {
                return;
            }

            if (m_CustomEventID > 0)
            {
                EnumEventSystem.S.Send(m_CustomEventID, this);
            }

            if (!m_IsLoop && m_ID == id)
            {
                Release();
            }
        }

        private void OnResumeTimeTick(int tick)
        {
            int id = m_ID;
            m_TimeItemID = -1;
            OnSoundPlayFinish(tick);
            if (m_IsLoop && m_ID == id)
            {
                m_TimeItemID = PostEnd(OnSoundPlayFinish, GetAudioClipLength(), -1);
            }
        }

        private bool SourceEnabled() => audioSource is AudioSource source && source.Enabled;

        private void CancelTimer()
        {
            if (m_TimeItemID >= 1)
            {
                Timer.S?.Cancel(m_TimeItemID);
            }

            m_TimeItemID = -1;
        }

        private void CleanResources()
        {
            int id = m_ID;
            Action<int>? onStop = m_OnStopListener;
            m_OnStopListener = null;
            if (id > 0)
            {
                onStop?.Invoke(id);
                s_AudioUnitMap.Remove(id);
            }

            m_ID = -1;
            m_Name = null;
            m_LoadedName = null;
            m_OnFinishListener = null;
            m_PlayCount = 0;
            m_IsPause = false;
            m_LeftDelayTime = -1f;
            m_CustomEventID = -1;
            CancelTimer();
            m_Fade?.Kill();
            m_Fade = null;
            if (audioSource is AudioSource source)
            {
                if (source.Clip is not null && source.Clip == m_AudioClip)
                {
                    if (source.Enabled)
                    {
                        source.Stop();
                    }

                    source.Clip = null;
                }

                source.Volume = 1f;
                source.Pitch = 1f;
            }

            m_AudioClip = null;
            m_Loader?.Recycle2Cache();
            m_Loader = null;
        }
    }
}
