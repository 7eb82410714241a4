/*
 * Tests a timer that calls back after a delay, in scaled or real time, once or repeatedly. Each
 * test posts items, steps the host by a number of frames of known length, and compares what fired
 * with what should have. Callbacks mostly write a name and tick number into one shared list, so
 * order and repeat count show up together. Time comes from the host's frames, while the tests for
 * wall-clock targets and date changes put in a clock they can set by hand.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Nonogram.Testing;
using VarnokFramework.Core.Events;
using VarnokFramework.Core.Timers;
using Timer = VarnokFramework.Core.Timers.Timer;

namespace VarnokFramework.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly TestHost m_Host = new();
    private readonly Timer m_Timer;
    private readonly List<string> m_Fired = [];

    public TimerTests()
    {
        m_Timer = Timer.S!;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The tick number starts at 1, so the first firing of "late" is recorded as "late1".
    /// </summary>
    private Run<int> Record(string name) => tick => m_Fired.Add($"{name}{tick}");

    private void Frames(int count, float seconds = 1f / 60f) => m_Host.Host.StepFrames(count, seconds);

    /// <summary>
    /// The post comes from LateUpdate, when the timer has already done its work for that frame. A
    /// zero delay therefore means the next frame, and the list is still empty when the posting
    /// frame ends.
    /// </summary>
    [Fact]
    public void ZeroDelayPostedAfterTheTimerStepFiresInTheNextFrame()
    {
        Frames(1);
        var poster = new SceneObject("poster").AddComponent<LatePoster>();
        poster.Post = () => m_Timer.Post2Scale(Record("late"), 0f);
        Frames(1);
        Assert.True(poster.Posted);
        Assert.Empty(m_Fired);
        Frames(1);
        Assert.Equal(["late1"], m_Fired);
    }

    [Fact]
    public void RepeatsCountUpAndTheIdentifierIsWithdrawnAfterTheLast()
    {
        var times = new List<double>();
        int id = m_Timer.Post2Scale(tick => times.Add(m_Host.World.Clock.Time), 1f, 3);
        m_Host.Host.Advance(3.5);
        Assert.Equal(3, times.Count);
        // Pairing each time with the next turns three firings into two gaps. A firing waits for
        // the first frame at or after its due time, so a gap may run somewhat over one second.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.99, 1.04));
        Assert.False(m_Timer.Cancel(id));
    }

    /// <summary>
    /// Repeat counts 0 and 1 both fire once, and a negative count repeats without end. Each 0.2 s
    /// frame is longer than the 0.1 s delay, yet an item fires at most once per frame, so -1 gives
    /// 10 firings in 10 frames. Afterwards just the endless item can still be cancelled.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(-1, 10)]
    public void RepeatCountDecidesHowOftenItFires(int repeat, int expected)
    {
        int fired = 0;
        int id = m_Timer.Post2Really(_ => fired++, 0.1f, repeat);
        Frames(10, 0.2f);
        Assert.Equal(expected, fired);
        Assert.Equal(repeat < 0, m_Timer.Cancel(id));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.NegativeInfinity)]
    public void ABadDelayCountsAsZeroAndARepeatFiresOncePerFrame(float delay)
    {
        var ticks = new List<int>();
        // Declared before the post because the callback captures the variable and reads the
        // identifier when it runs, after the assignment.
        int id = 0;

        // Cancels itself if it ever runs away within a frame, so a fault shows as a count.
        id = m_Timer.Post2Really(
            tick =>
            {
                ticks.Add(tick);
                if (tick > 10)
                {
                    m_Timer.Cancel(id);
                }
            },
            delay,
            -1);
        // An ordinary item beside the repeating one shows that a repeat with no delay does not
        // keep others from firing.
        m_Timer.Post2Really(Record("after"), 0.1f);
        Frames(3, 0.2f);

        Assert.Equal([1, 2, 3], ticks);
        Assert.Equal(["after1"], m_Fired);
    }

    /// <summary>
    /// The identifier is cancelled while its own callback is running. The repeat must then be
    /// dropped, so 20 frames give one firing and the identifier is no longer known.
    /// </summary>
    [Fact]
    public void ACallbackThatCancelsItselfIsNotPostedAgain()
    {
        int id = 0;
        int fired = 0;
        id = m_Timer.Post2Scale(
            _ =>
            {
                fired++;
                m_Timer.Cancel(id);
            },
            0.1f,
            -1);
        Frames(20, 0.1f);
        Assert.Equal(1, fired);
        Assert.False(m_Timer.Cancel(id));
    }

    [Fact]
    public void ItemsDueTogetherAllFireInOneStepAndACancelDuringTheDispatchHolds()
    {
        // Captured by the first callback but assigned two posts later. The callback runs in a
        // later frame and so sees the final value.
        int victim = 0;
        m_Timer.Post2Scale(_ => { m_Fired.Add("a"); m_Timer.Cancel(victim); }, 0.5f);
        m_Timer.Post2Scale(Record("b"), 0.5f);
        victim = m_Timer.Post2Scale(Record("c"), 0.5f);
        m_Timer.Post2Scale(Record("later"), 0.9f);
        Frames(1, 0.3f);
        Assert.Empty(m_Fired);
        // Time goes from 0.3 to 0.6 s, past the 0.5 s due time of three items at once. The first
        // of them cancels the third, which must not fire although it was already due in this step.
        Frames(1, 0.3f);
        Assert.Equal(["a", "b1"], m_Fired);
        Assert.False(m_Timer.Cancel(victim));
        Frames(1, 0.3f);
        Assert.Equal(["a", "b1", "later1"], m_Fired);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyRealTimeItemsFire()
    {
        m_Host.World.Clock.TimeScale = 0f;
        m_Timer.Post2Scale(Record("scaled"), 0.5f);
        m_Timer.Post2Really(Record("real"), 0.5f);
        // 60 frames of 1/60 s are one second of real time, past the 0.5 s delay. Scaled time
        // stands still, so the scaled item keeps its full delay.
        Frames(60);
        Assert.Equal(["real1"], m_Fired);
        m_Host.World.Clock.TimeScale = 1f;
        // 40 frames are about 0.67 s, enough for the scaled item's 0.5 s to run out.
        Frames(40);
        Assert.Equal(["real1", "scaled1"], m_Fired);
    }

    [Fact]
    public void CancelIsTrueUntilTheItemLeavesItsHeap()
    {
        int id = m_Timer.Post2Scale(Record("x"), 1f);
        Assert.True(m_Timer.Cancel(id));
        // Cancelling marks the item but leaves it in its heap, so a second cancel still finds it.
        // The next frame removes it, well before it was due.
        Assert.True(m_Timer.Cancel(id));
        Frames(1);
        Assert.False(m_Timer.Cancel(id));
        Assert.False(m_Timer.Cancel(12345678));
        // 70 frames are about 1.17 s, past the original due time of one second.
        Frames(70);
        Assert.Empty(m_Fired);
    }

    [Fact]
    public void TimerHelperCancelsEverythingItCollected()
    {
        var helper = new TimerHelper();
        helper.Add(m_Timer.Post2Scale(Record("a"), 0.1f));
        helper.Add(m_Timer.Post2Really(Record("b"), 0.1f, -1));
        helper.Clear();
        Frames(30);
        Assert.Empty(m_Fired);
    }

    /// <summary>
    /// The offset is cut to whole seconds: 2.9 becomes 2, and -0.5 becomes 0 without a warning. At
    /// -2.0 the target counts as past, which logs a warning and also fires without delay.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 0f, false)]
    [InlineData(-2.0, 0f, true)]
    [InlineData(2.9, 2f, false)]
    public void WallClockTargetsBecomeWholeSecondDelays(double offsetSeconds, float delay, bool warned)
    {
        var clock = new FakeWallClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        m_Timer.wallClock = clock;
        using var log = new LogCapture();
        int id = m_Timer.Post2Really(Record("w"), clock.Now.DateTime.AddSeconds(offsetSeconds));
        Assert.Equal(m_Timer.currentUnScaleTime + delay, Timer.TimeItem.GetTimeItemByID(id)!.sortScore);
        Assert.Equal(warned, log.Texts(LogKind.Warning).Contains("Timer Set Pass Time..."));
        Frames(1);
        // After one frame an item with no delay has fired, while the 2 s item is still waiting.
        Assert.Equal(delay == 0f, m_Fired.Count == 1);
    }

    [Fact]
    public void DayCheckerAnnouncesANewDateWithinAMinute()
    {
        var clock = new FakeWallClock(new DateTimeOffset(2026, 3, 1, 23, 59, 30, TimeSpan.Zero));
        m_Timer.wallClock = clock;
        int dates = 0;
        OnEvent onDate = (key, param) => dates++;
        EnumEventSystem.S.Register(EngineEventID.OnDateUpdate, onDate);
        try
        {
            m_Host.Host.Advance(61, 0.5f);
            Assert.Equal(0, dates);
            // Moves the clock from 23:59:30 to 00:00:30 on the next day. The host's frames do not
            // move this clock, so the date changes here and nowhere else.
            clock.Now = clock.Now.AddMinutes(1);
            m_Host.Host.Advance(61, 0.5f);
            Assert.Equal(1, dates);
            // Another 61 s on the same date must not announce it again.
            m_Host.Host.Advance(61, 0.5f);
            Assert.Equal(1, dates);
        }
        finally
        {
            // The event system is shared through a static member, so the handler is removed even
            // when an assertion fails; otherwise it would stay registered after this test.
            EnumEventSystem.S.UnRegister(EngineEventID.OnDateUpdate, onDate);
        }
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndNothingIsLost()
    {
        using var log = new LogCapture();
        int id = m_Timer.Post2Scale(_ => throw new InvalidOperationException("tick failed"), 0.1f);
        int repeating = 0;
        m_Timer.Post2Scale(_ => repeating++, 0.1f, -1);
        Frames(3, 0.1f);
        Assert.Contains(log.Entries, e => e.Text.Contains("tick failed", StringComparison.Ordinal));
        Assert.False(m_Timer.Cancel(id));
        int before = repeating;
        Frames(4, 0.1f);
        // With 0.1 s frames and a 0.1 s delay the item fires twice in four frames. Comparing the
        // increase avoids relying on how often it fired beside the failing item.
        Assert.Equal(before + 2, repeating);
        Assert.Single(log.Entries, e => e.Text.Contains("tick failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ResetDiscardsPendingItemsAndWithdrawsTheirIdentifiers()
    {
        int id = m_Timer.Post2Scale(Record("x"), 0.1f);
        m_Timer.ResetMgr();
        Assert.False(m_Timer.Cancel(id));
        Frames(30);
        Assert.Empty(m_Fired);
    }

    private sealed class LatePoster : Behaviour
    {
        public Action? Post { get; set; }

        public bool Posted { get; private set; }

        protected override void LateUpdate()
        {
            // LateUpdate runs each frame, so the flag limits it to one post. It is set before the
            // call, so a Post that throws is not tried again.
            if (!Posted && Post is not null)
            {
                Posted = true;
                Post();
            }
        }
    }

    internal sealed class FakeWallClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        /// <summary>
        /// Fixes the local zone to UTC, so dates and delays do not depend on the machine that runs
        /// the tests.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
