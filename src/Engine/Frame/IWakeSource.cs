using Engine.Scene;

namespace Engine.Frame;

/// <summary>
/// Something with work in frames to come that nothing else would wake the world for: a running
/// animation, a routine's wait, a due timer. Asked after each frame, while the host is idle.
/// </summary>
public interface IWakeSource
{
    /// <summary>When the next frame must run for this source: a <see cref="WakeTime"/> or a time on the world's real clock.</summary>
    double NextWake(World world);
}
