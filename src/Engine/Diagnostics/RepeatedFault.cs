using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// The log of a fault that can recur on every frame (a folder that cannot be written): the first
/// occurrence is written in full, and the repeats only as a count, at most once a minute. Not thread-safe: one owner reports from one thread.
/// </summary>
public sealed class RepeatedFault
{
    /// <summary>The least time between two lines about the same fault.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly Action<string> m_write;
    private readonly Func<double> m_seconds;
    private double m_lastLine;
    private int m_unreported;
    private int m_total;

    /// <param name="write">Writes one line (the owner's log call, with its own prefix and level).</param>
    /// <param name="seconds">A clock in seconds; only the differences matter.</param>
    public RepeatedFault(Action<string> write, Func<double> seconds)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(seconds);
        m_write = write;
        m_seconds = seconds;
    }

    /// <summary>True from the first report until <see cref="Clear"/>.</summary>
    public bool IsActive { get; private set; }

    /// <summary>
    /// Reports one occurrence: the first is written as <paramref name="text"/>; a repeat is
    /// counted, and written with the count when a minute has passed since the last line.
    /// True when a line was written.
    /// </summary>
    public bool Report(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        double now = m_seconds();
        m_total++;
        if (!IsActive)
        {
            IsActive = true;
            m_lastLine = now;
            m_unreported = 0;
            m_write(text);
            return true;
        }

        m_unreported++;
        if (now - m_lastLine < Interval.TotalSeconds)
        {
            return false;
        }

        m_write(string.Create(CultureInfo.InvariantCulture, $"{text} (again: {m_unreported} more times since the last line, {m_total} in all)"));
        m_lastLine = now;
        m_unreported = 0;
        return true;
    }

    /// <summary>Occurrences reported since the fault began.</summary>
    public int Occurrences => m_total;

    /// <summary>Ends the fault (a later report starts afresh); true when one was active, so the owner can say it is over.</summary>
    public bool Clear()
    {
        if (!IsActive)
        {
            return false;
        }

        IsActive = false;
        m_unreported = 0;
        m_total = 0;
        return true;
    }
}
