using Raylib_cs;

namespace Engine.Backend;

/// <summary>The sound card through raylib. Opened only when a device answers; otherwise the silent device stands in.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private float m_volume = 1f;
    private bool m_closed;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    public bool IsAudible => !m_closed;

    public float MasterVolume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(m_volume);
        }
    }

    /// <summary>
    /// Opens the device on a thread of its own, so the tens of milliseconds a sound server may take
    /// overlap the opening of the window; the host waits for the task before it first uses the device.
    /// </summary>
    public static Task<IAudioDevice> OpenAsync() =>
        Task.Factory.StartNew(OpenOrSilent, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The real device, or the silent one with one log line saying why.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice();
        }

        EngineLog.Warning("No audio device could be opened; the game runs without sound.");
        return new SilentAudioDevice();
    }

    public void Dispose()
    {
        if (m_closed)
        {
            return;
        }

        m_closed = true;
        Raylib.CloseAudioDevice();
    }
}
