using Engine.Frame;
using Engine.Scene;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Timers;

/// <summary>
/// Delayed and repeating callbacks on the main thread, on two schedules: scaled game time and
/// real time. Each is a min-heap of pooled items drained once per frame; an item fires when its
/// time is strictly below the clock read at the start of that frame's step. A built-in day
/// checker sends <see cref="EngineEventID.OnDateUpdate"/> when the local date changes.
/// </summary>
[TComponentSingletonName("[Tools]/Timer")]
public sealed partial class Timer : TComponentSingleton<Timer>
{
    private const long TicksPerSecond = 10_000_000;
    private const float DayCheckSeconds = 60f;

    private readonly BinaryHeap<TimeItem> m_UnScaleTimeHeap = new(128, eBinaryHeapSortMode.kMin);
    private readonly BinaryHeap<TimeItem> m_ScaleTimeHeap = new(128, eBinaryHeapSortMode.kMin);
    private float m_CurrentUnScaleTime = -1f;
    private float m_CurrentScaleTime = -1f;
    private int m_LastDay4Year;
    private TimeProvider m_WallClock = TimeProvider.System;

    public float currentScaleTime => m_CurrentScaleTime;

    public float currentUnScaleTime => m_CurrentUnScaleTime;

    /// <summary>
    /// The local date and time used by the day checker and by wall-clock posts. Setting another
    /// clock takes its date as the last date seen.
    /// </summary>
    public TimeProvider wallClock
    {
        get => m_WallClock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_WallClock = value;
            m_LastDay4Year = value.GetLocalNow().DayOfYear;
        }
    }

    public override void OnSingletonInit()
    {
        ResetMgr();
        StartMgr();
        m_LastDay4Year = m_WallClock.GetLocalNow().DayOfYear;
        Post2Really(OnPassDayEvent, DayCheckSeconds, -1);
    }

    /// <summary>Reads both engine clocks into the current times.</summary>
    public void StartMgr()
    {
        Clock clock = SceneObject.World.Clock;
        m_CurrentUnScaleTime = (float)clock.RealTime;
        m_CurrentScaleTime = (float)clock.Time;
    }

    /// <summary>Discards every pending item without firing it, the day checker included.</summary>
    public void ResetMgr()
    {
        Discard(m_UnScaleTimeHeap);
        Discard(m_ScaleTimeHeap);
    }

    public int Post2Scale(Run<int> callback, float delay) => Post2Scale(callback, delay, 1);

    public int Post2Scale(Run<int> callback, float delay, int repeat)
    {
        TimeItem item = TimeItem.Allocate(callback, delay, repeat);
        Post2Scale(item);
        return item.id;
    }

    public void Post2Scale(TimeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // The clock as it stands: after an idle stretch, the last frame's reading is old.
        m_CurrentScaleTime = (float)SceneObject.World.Clock.Time;
        item.sortScore = m_CurrentScaleTime + item.DelayTime();
        m_ScaleTimeHeap.Insert(item);
    }

    public int Post2Really(Run<int> callback, float delay) => Post2Really(callback, delay, 1);

    public int Post2Really(Run<int> callback, float delay, int repeat)
    {
        TimeItem item = TimeItem.Allocate(callback, delay, repeat);
        Post2Really(item);
        return item.id;
    }

    /// <summary>Fires once at a local date and time; a target a second or more in the past fires at once.</summary>
    public int Post2Really(Run<int> callback, DateTime toTime)
    {
        long ticks = toTime.Ticks - m_WallClock.GetLocalNow().DateTime.Ticks;
        float delay;
        if (ticks <= -TicksPerSecond)
        {
            Log.w("Timer Set Pass Time...");
            delay = 0f;
        }
        else
        {
            delay = ticks / TicksPerSecond;
        }

        return Post2Really(callback, delay, 1);
    }

    public void Post2Really(TimeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        m_CurrentUnScaleTime = (float)SceneObject.World.Clock.RealTime;
        item.sortScore = m_CurrentUnScaleTime + item.DelayTime();
        m_UnScaleTimeHeap.Insert(item);
    }

    /// <summary>
    /// Cancels a posted callback; true while the identifier is registered (also when cancelled
    /// before). The item leaves its heap without firing when it reaches the top.
    /// </summary>
    public bool Cancel(int id)
    {
        TimeItem? item = TimeItem.GetTimeItemByID(id);
        if (item is null)
        {
            return false;
        }

        item.Cancel();
        return true;
    }

    public void Dump()
    {
    }

    /// <summary>The first item due, on either clock: an idle world wakes for it and no sooner.</summary>
    protected override double NextWork
    {
        get
        {
            Clock clock = SceneObject.World.Clock;
            double due = WakeTime.Never;
            if (m_UnScaleTimeHeap.Top() is TimeItem real)
            {
                due = real.sortScore;
            }

            if (m_ScaleTimeHeap.Top() is TimeItem scaled)
            {
                // The heap holds the scaled clock as the last frame saw it.
                due = Math.Min(due, clock.RealTimeAtScaled(scaled.sortScore));
            }

            return due;
        }
    }

    protected override void Update()
    {
        Clock clock = SceneObject.World.Clock;
        m_CurrentUnScaleTime = (float)clock.RealTime;
        m_CurrentScaleTime = (float)clock.Time;
        Drain(m_UnScaleTimeHeap, m_CurrentUnScaleTime, scaled: false);
        Drain(m_ScaleTimeHeap, m_CurrentScaleTime, scaled: true);
    }

    private static void Discard(BinaryHeap<TimeItem> heap)
    {
        // Back to the pool, so their identifiers are withdrawn rather than known forever.
        while (heap.Pop() is TimeItem item)
        {
            item.Recycle2Cache();
        }

        heap.Clear();
    }

    private void Drain(BinaryHeap<TimeItem> heap, float now, bool scaled)
    {
        while (heap.Top() is TimeItem item)
        {
            if (!item.isEnable)
            {
                heap.Pop();
                item.Recycle2Cache();
                continue;
            }

            if (!(item.sortScore < now))
            {
                return;
            }

            heap.Pop();

            // A throwing callback still reaches the engine, but its item is re-posted or returned
            // first, so neither the schedule nor the identifier map is left with a lost item.
            try
            {
                item.OnTimeTick();
            }
            finally
            {
                if (item.isEnable && item.NeedRepeat())
                {
                    if (scaled)
                    {
                        Post2Scale(item);
                    }
                    else
                    {
                        Post2Really(item);
                    }
                }
                else
                {
                    item.Recycle2Cache();
                }
            }
        }
    }

    private void OnPassDayEvent(int tick)
    {
        int today = m_WallClock.GetLocalNow().DayOfYear;
        if (today != m_LastDay4Year)
        {
            m_LastDay4Year = today;
            EnumEventSystem.S.Send(EngineEventID.OnDateUpdate);
        }
    }
}
