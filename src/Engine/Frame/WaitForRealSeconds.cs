namespace Engine.Frame;

/// <summary>Yielded by a routine: resume once this many seconds of real time have passed.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
