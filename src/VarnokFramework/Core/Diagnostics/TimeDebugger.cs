using System.Diagnostics;
using System.Globalization;

namespace VarnokFramework.Core.Diagnostics;

/// <summary>A stopwatch that logs how long a step took since the last start.</summary>
public sealed class TimeDebugger
{
    // A monotonic timestamp: a wall-clock change must not make a step look negative.
    private long m_StartTime = Stopwatch.GetTimestamp();

    public void StartRecord() => m_StartTime = Stopwatch.GetTimestamp();

    /// <summary>Logs the tag, " cost:" and the seconds since the last start.</summary>
    public void ShowCostTime(string tag)
    {
        double seconds = Stopwatch.GetElapsedTime(m_StartTime).TotalSeconds;
        Log.i(tag + " cost:" + seconds.ToString(CultureInfo.InvariantCulture));
    }
}
