/*
 * Gives tests a time source in which time-outs happen only when Advance is called. Timers enter
 * the shared list through Change, and Advance takes them out one by one, sets the time to their
 * due moment and runs their callbacks.
 */
namespace VarnokFramework.Tests.Net;

/// <summary>A clock that moves only when told; its timers fire on the thread that moves it.</summary>
internal sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Holds only armed timers, and is also the lock for m_now and each timer's Due.
    /// </summary>
    private readonly List<ManualTimer> m_timers = [];
    private DateTimeOffset m_now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (m_timers)
        {
            return m_now;
        }
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on and fires every timer that came due, in time order.</summary>
    public void Advance(TimeSpan by)
    {
        DateTimeOffset end;
        lock (m_timers)
        {
            end = m_now + by;
        }

        while (true)
        {
            ManualTimer? due;
            lock (m_timers)
            {
                // Searched afresh each round, so a timer armed by a callback still fires if it
                // falls within the span. With timers at 2 and 5 seconds, Advance(5) fires both,
                // each seeing its own time.
                due = m_timers.Where(t => t.Due <= end).OrderBy(t => t.Due).FirstOrDefault();
                if (due is null)
                {
                    m_now = end;
                    return;
                }

                m_now = due.Due!.Value;
                m_timers.Remove(due);
            }

            // Called outside the lock, so a callback may wait for another thread that uses the
            // clock.
            due.Fire();
        }
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.m_timers)
            {
                // Removed first, so a timer is never listed twice.
                clock.m_timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    Due = null;
                    return true;
                }

                Due = clock.m_now + dueTime;
                clock.m_timers.Add(this);
                return true;
            }
        }

        public void Fire() => callback(state);

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
