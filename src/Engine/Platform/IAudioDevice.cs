namespace Engine;

/// <summary>The sound output. When no device opens, the silent one stands in and the program runs on without sound.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>False for the silent stand-in.</summary>
    bool IsAudible { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    float MasterVolume { get; set; }
}
