using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Raylib's sound device on its own, for a window that raylib does not open (the SDL window).</summary>
public static class RaylibAudio
{
    /// <summary>
    /// Opens the device on a thread of its own, raylib's library loaded there too, so the window's
    /// thread neither loads it nor waits for the sound server; the silent device when none answers.
    /// </summary>
    /// <param name="verbose">Let raylib's own log lines through.</param>
    public static Task<IAudioDevice> OpenAsync(bool verbose) =>
        RaylibAudioDevice.OpenAsync(() => Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.None));
}
