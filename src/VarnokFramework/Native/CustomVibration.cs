namespace VarnokFramework.Native;

/// <summary>The vibrator. A desktop has none that a program can drive, so each call is logged.</summary>
public static class CustomVibration
{
    public static void Vibrate() => Log.i("[Vibration] vibrate");

    public static void Vibrate(long milliseconds) => Log.i($"[Vibration] vibrate {milliseconds} ms");

    /// <summary>Alternating off and on durations in milliseconds, repeated from index <paramref name="repeat"/> (-1: once).</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Log.i($"[Vibration] vibrate pattern {string.Join(",", pattern)} repeat {repeat}");
    }

    public static void Cancel() => Log.i("[Vibration] cancel");

    public static bool HasVibrator() => true;
}
