/*
 * Checks how work moves between threads: onto the main thread through a manager drained once per
 * host frame, and onto worker threads through handlers that run a task loop. The first class
 * covers the main-thread queue and the stopping of workers at quit. The second drives the loop by
 * hand to pin its pass order and its behaviour on exceptions, then repeats the main points with
 * real worker threads. Tests that involve a real worker wait on events with a time limit, and
 * main-thread work runs when the test steps the host.
 */
using Engine.Diagnostics;
using Nonogram.Testing;
using VarnokFramework.Core.Threading;

namespace VarnokFramework.Tests.Core;

public sealed class ThreadMgrTests : IDisposable
{
    /// <summary>
    /// Static because StaticAction is static. It outlives a single test instance, so the test that
    /// uses it must clear it first.
    /// </summary>
    private static readonly List<string> s_StaticRuns = [];
    private readonly TestHost m_Host = new();
    private readonly ThreadMgr m_Mgr;

    public ThreadMgrTests()
    {
        // Field initialisers run before the constructor body, so the host already exists when the
        // manager is fetched.
        m_Mgr = ThreadMgr.S!;
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void ManyThreadsPostAtOnceAndNothingIsLostOrReordered()
    {
        const int Threads = 8;
        const int PerThread = 2000;
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Index)>();
        bool allOnMain = true;
        // Holds every worker until all 8 have arrived, so that their posts overlap as much as
        // possible.
        using var start = new Barrier(Threads);
        Thread[] workers = [.. Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                // A for loop has one variable shared by all its iterations. Without this copy, a
                // callback that runs later would record whatever value i had reached by then.
                int index = i;
                m_Mgr.RunOnMainThread(() =>
                {
                    // Neither allOnMain nor seen is locked. That works because the callbacks run
                    // inside Step on the main thread, the very thing the flag checks.
                    allOnMain &= Environment.CurrentManagedThreadId == mainThread;
                    seen.Add((t, index));
                });
            }
        }))];
        foreach (Thread w in workers)
        {
            w.Start();
        }

        // Drain while they post, so batches split at arbitrary points.
        while (workers.Any(w => w.IsAlive))
        {
            m_Host.Host.Step();
        }

        // A worker can post after the last drain and end before the loop looks at it again, so one
        // more step is needed to collect the tail.
        m_Host.Host.Step();
        Assert.True(allOnMain);
        // 8 threads with 2000 posts each make 16000 entries; a lost post or one run twice would
        // change the count.
        Assert.Equal(Threads * PerThread, seen.Count);
        foreach (IGrouping<int, (int Thread, int Index)> perThread in seen.GroupBy(s => s.Thread))
        {
            // Order is promised per posting thread. How the threads interleave is left open, so
            // the entries are grouped before they are compared.
            Assert.Equal(Enumerable.Range(0, PerThread), perThread.Select(s => s.Index));
        }
    }

    [Fact]
    public void AnActionQueuedDuringTheDrainWaitsForTheNextFrame()
    {
        var order = new List<string>();
        m_Mgr.RunOnMainThread(() =>
        {
            order.Add("first");
            // Posted while the batch is being drained. It runs in the second step, so an action
            // that keeps posting itself cannot hold up a frame for ever.
            m_Mgr.RunOnMainThread(() => order.Add("queued inside"));
        });
        m_Mgr.RunOnMainThread(() => order.Add("second"));
        m_Host.Host.Step();
        Assert.Equal(["first", "second"], order);
        m_Host.Host.Step();
        Assert.Equal(["first", "second", "queued inside"], order);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheRestOfTheBatchStillRuns()
    {
        using var log = new LogCapture();
        s_StaticRuns.Clear();
        var ran = new List<string>();
        m_Mgr.RunOnMainThread(() => throw new InvalidOperationException("bad action"));
        m_Mgr.RunOnMainThread(() => ran.Add("after"));
        // A delegate to a static method has a null Target, which makes it a different case from
        // the lambdas above.
        m_Mgr.RunOnMainThread(StaticAction);
        m_Host.Host.Step();
        Assert.Equal(["after"], ran);
        Assert.Equal(["static"], s_StaticRuns);
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("bad action", StringComparison.Ordinal));
        // A second frame proves that the batch was removed despite the exception: "after" is not
        // added again.
        m_Host.Host.Step();
        Assert.Equal(["after"], ran);
    }

    [Fact]
    public void QuitStopsEveryWorkerThread()
    {
        // The capture is closed before the workers start, so the exact comparison sees just the
        // line written by Init.
        using (var log = new LogCapture())
        {
            m_Mgr.Init();
            Assert.Equal(["[ThreadMgr] init"], log.Texts(LogKind.Info));
        }

        var a = new ThreadHandler("a");
        var b = new ThreadHandler("b");
        using var ran = new ManualResetEventSlim();
        b.PostAction(ran.Set);
        // Waiting for the post proves that b's thread is really running before the quit. Worker a
        // gets no work, so the test covers a used worker and an idle one.
        Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
        m_Host.Host.Quit();
        Assert.False(a.isThreadAlive);
        Assert.False(b.isThreadAlive);
        Assert.False(a.isRunning);
    }

    private static void StaticAction() => s_StaticRuns.Add("static");
}

public sealed class TaskLoopTests
{
    /// <summary>
    /// An upper limit for waits, so that a lost wake-up fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void AMultiPassTaskRunsOncePerPassUntilItFinishes()
    {
        var loop = new TaskLoop();
        var task = new CountingTask(finishOnRun: 4);
        loop.PostTask(task);
        int busyPasses = 0;
        // The loop returns true for a pass that ran something, including the pass in which the
        // task finishes. With finishOnRun 4 that gives four true results, and the fifth call finds
        // nothing and returns false.
        while (loop.OnceTaskLoop())
        {
            busyPasses++;
        }

        Assert.Equal(4, task.Runs);
        Assert.Equal(4, busyPasses);
        Assert.False(loop.OnceLoop());
    }

    [Fact]
    public void WorkPostedDuringAPassRunsFirstOnTheNextPass()
    {
        var loop = new TaskLoop();
        var order = new List<string>();
        // The long task runs twice and posts this same instance both times. The first post runs in
        // pass two, behind the long task that was carried over; the second would need a third
        // pass.
        var late = new CountingTask(1, () => order.Add("late"));
        loop.PostTask(new CountingTask(2, () =>
        {
            order.Add("long");
            loop.PostTask(late);
        }));
        loop.PostAction(() =>
        {
            order.Add("action");
            loop.PostAction(() => order.Add("inner action"));
        });
        Assert.True(loop.OnceLoop());
        Assert.Equal(["action", "long"], order);
        Assert.True(loop.OnceLoop());
        // In pass two the inner action comes before the tasks, because a pass runs its actions
        // first.
        Assert.Equal(["action", "long", "inner action", "long", "late"], order);
    }

    [Fact]
    public void AThrowingActionRunsNothingTwiceAndLosesNothingBehindIt()
    {
        var loop = new TaskLoop();
        var ran = new List<string>();
        loop.PostAction(() => ran.Add("before"));
        loop.PostAction(() => throw new InvalidOperationException("x"));
        loop.PostAction(() => ran.Add("behind"));
        // The exception leaves the loop to the caller. The action before it and the throwing one
        // are already used up, so the next call runs "behind" alone and the third call finds
        // nothing.
        Assert.Throws<InvalidOperationException>(() => loop.OnceActionLoop());
        Assert.True(loop.OnceActionLoop());
        Assert.False(loop.OnceActionLoop());
        Assert.Equal(["before", "behind"], ran);
    }

    [Fact]
    public void AThrowingTaskIsDroppedAndFinishedOnesDoNotRunAgain()
    {
        var loop = new TaskLoop();
        var done = new CountingTask(1);
        var pending = new CountingTask(2);
        loop.PostTask(done);
        loop.PostTask(new CountingTask(1, () => throw new InvalidOperationException("task")));
        loop.PostTask(pending);
        Assert.Throws<InvalidOperationException>(() => loop.OnceTaskLoop());
        // The condition does the work: each call is one pass, repeated until no task is left. If
        // the throwing task had been kept, it would throw again here and fail the test.
        while (loop.OnceTaskLoop())
        {
        }

        Assert.Equal(1, done.Runs);
        Assert.Equal(2, pending.Runs);
    }

    [Fact]
    public void WorkerRunsPostsSurvivesAThrowAndStopsWhenAsked()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        var worker = new ThreadHandler("worker");
        int mainThread = Environment.CurrentManagedThreadId;
        using var ran = new ManualResetEventSlim();
        // Starts as the main thread's id, so the later comparison fails unless the action really
        // ran on another thread.
        int ranOn = mainThread;
        // Posted ahead of the action that sets the event, so that event can be reached only if the
        // worker outlives the exception.
        worker.PostAction(() => throw new InvalidOperationException("worker boom"));
        worker.PostAction(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ran.Set();
        });
        Assert.True(ran.Wait(s_Wait));
        Assert.NotEqual(mainThread, ranOn);

        // Give the worker time to fall asleep, then stop it: the stop must wake it.
        Thread.Sleep(50);
        Assert.True(worker.Stop(s_Wait));
        Assert.False(worker.isThreadAlive);

        bool lateRan = false;
        // A stopped worker refuses work with a warning instead of queueing it. This post and the
        // task below account for the two warnings counted further down.
        worker.PostAction(() => lateRan = true);
        worker.PostTask(new CountingTask(1));
        Assert.False(lateRan);
        host.Host.Step();
        Assert.Equal(2, log.Texts(LogKind.Warning).Count(t => t == "Work Thread Not Start."));
        Assert.Contains("work_thread:worker boom", log.Errors);
    }

    [Fact]
    public void AWorkerSetRunningAgainAfterAStopLosesNoPosts()
    {
        using var host = new TestHost();
        var worker = new ThreadHandler("restarted");
        // Stop returns true once the thread has ended within the limit, so setting isRunning
        // afterwards has to bring up a working thread again, not just flip a flag.
        Assert.True(worker.Stop(s_Wait));
        worker.isRunning = true;
        using var ran = new ManualResetEventSlim();
        worker.PostAction(ran.Set);
        Assert.True(ran.Wait(s_Wait));

        // Stopped and restarted before the worker could notice the stop.
        worker.isRunning = false;
        worker.isRunning = true;
        using var again = new ManualResetEventSlim();
        worker.PostAction(again.Set);
        Assert.True(again.Wait(s_Wait));
        Assert.True(worker.Stop(s_Wait));
        Assert.False(worker.isThreadAlive);
    }

    [Fact]
    public void QuitStopsAWorkerEvenWhenNothingElseMadeTheQueueManager()
    {
        // This test never touches ThreadMgr.S, so the quit must reach the worker without the test
        // having created the manager.
        using var host = new TestHost();
        var worker = new ThreadHandler("lonely");
        host.Host.Quit();
        Assert.False(worker.isThreadAlive);
    }

    [Fact]
    public void AResultComesBackToTheSourceThread()
    {
        using var host = new TestHost();
        using var main = new MainThreadHandler();
        using var worker = new ThreadHandler("calc");
        // The task gets the main-thread handler as its source. The worker computes the sum, and
        // the result is then processed where that handler runs.
        var task = new SumTask(main, 100);
        worker.PostTask(task);
        Assert.True(task.Computed.Wait(s_Wait));
        // The result has been sent by now but not processed: that waits for the next host step, so
        // the value is still -1.
        Assert.Equal(-1, task.ProcessedOn);
        host.Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, task.ProcessedOn);
        // The sum of 1 to 100 is 100 * 101 / 2 = 5050.
        Assert.Equal(5050, task.Sum);

        // Without a source handler the result goes nowhere: it is never processed.
        var orphan = new SumTask(null, 1);
        Assert.True(orphan.Execute());
        host.Host.Step();
        Assert.Equal(-1, orphan.ProcessedOn);
    }

    [Fact]
    public void MainThreadHandlerLogsAFailedPassAndStopsWhenDisposed()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        var handler = new MainThreadHandler();
        int runs = 0;
        handler.PostAction(() => throw new InvalidOperationException("frame boom"));
        handler.PostTask(new CountingTask(10, () => runs++));
        // The failing action ends this frame's pass before the task gets its turn. The task first
        // runs in the second step, which is why runs is 1 after two frames.
        host.Host.Step();
        Assert.Contains("main_thread:frame boom", log.Errors);
        host.Host.Step();
        Assert.Equal(1, runs);
        handler.Dispose();
        // The task would need ten runs to finish, so it is still pending here; a count that stays
        // at 1 shows that disposal cut the handler off from the frames.
        host.Host.StepFrames(3);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Finishes on a chosen run: with finishOnRun 2 the first Execute returns false, which keeps
    /// the task in the loop, and the second returns true.
    /// </summary>
    private sealed class CountingTask(int finishOnRun, Action? body = null) : AbstractTask
    {
        public int Runs { get; private set; }

        public override bool Execute()
        {
            // Counted before the body runs, so a run that throws is counted too.
            Runs++;
            body?.Invoke();
            return Runs >= finishOnRun;
        }
    }

    private sealed class SumTask(IThreadHandler? source, int upTo) : CalculateResultTask(source)
    {
        public ManualResetEventSlim Computed { get; } = new();

        public int Sum { get; private set; }

        /// <summary>
        /// Managed thread ids are positive, so -1 can stand for "not processed yet".
        /// </summary>
        public int ProcessedOn { get; private set; } = -1;

        public override bool Execute()
        {
            Sum = Enumerable.Range(1, upTo).Sum();
            // The result must be sent before the event is set. A test that wakes on Computed and
            // then steps the host relies on the result being queued already.
            SendResult();
            Computed.Set();
            return true;
        }

        public override void ProcessResult() => ProcessedOn = Environment.CurrentManagedThreadId;
    }
}
