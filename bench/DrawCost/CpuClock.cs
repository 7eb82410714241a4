using System.Runtime.InteropServices;

namespace DrawCost;

/// <summary>The processor time of the whole process and of the calling thread, from the system, without allocating.</summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;

    /// <summary>Seconds of processor time used by every thread of the process (the software rasteriser's too).</summary>
    public static double Process() => Read(ProcessClock);

    /// <summary>Seconds of processor time used by the calling thread.</summary>
    public static double Thread() => Read(ThreadClock);

    private static double Read(int clock) => clock_gettime(clock, out TimeSpec t) == 0 ? t.Seconds + (t.Nanoseconds * 1e-9) : double.NaN;

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
