using System.Diagnostics;

namespace Nonogram.Testing;

/// <summary>
/// Runs a loader over inputs on the calling thread (where loaders run in the program, so their
/// log lines and thread checks behave as there) while a watchdog thread looks for an input that
/// never finishes, and reports it with the input shown.
/// </summary>
internal static class FuzzWatch
{
    /// <summary>
    /// Feeds every input to <paramref name="load"/>; errors of the <paramref name="documented"/>
    /// types pass. Each other error, and each input slower than <paramref name="hangLimit"/>, goes
    /// to <paramref name="onFailure"/>, which says whether to go on. An input still running after
    /// the limit goes to <paramref name="onHang"/> at once, from the watchdog thread: it cannot
    /// be stopped, so that is the place to end the process with the report. Returns the number
    /// of failures.
    /// </summary>
    public static int Run(
        IEnumerable<byte[]> inputs,
        Action<byte[]> load,
        IReadOnlyList<Type> documented,
        TimeSpan hangLimit,
        Func<FuzzFailure, bool> onFailure,
        Action<FuzzFailure> onHang)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        ArgumentNullException.ThrowIfNull(load);
        ArgumentNullException.ThrowIfNull(documented);
        ArgumentNullException.ThrowIfNull(onFailure);
        ArgumentNullException.ThrowIfNull(onHang);
        var gate = new object();
        var watch = new Stopwatch();
        int index = 0;
        byte[]? current = null;
        bool reported = false;
        using var finished = new ManualResetEventSlim();
        var watchdog = new Thread(() =>
        {
            TimeSpan beat = hangLimit / 4;
            while (!finished.Wait(beat))
            {
                FuzzFailure? stuck = null;
                lock (gate)
                {
                    if (current is not null && !reported && watch.Elapsed > hangLimit)
                    {
                        reported = true;
                        stuck = new FuzzFailure(index, current, null, watch.Elapsed);
                    }
                }

                if (stuck is not null)
                {
                    onHang(stuck);
                }
            }
        })
        {
            IsBackground = true,
            Name = "fuzz watchdog",
        };
        watchdog.Start();
        int failures = 0;
        try
        {
            foreach (byte[] input in inputs)
            {
                lock (gate)
                {
                    current = input;
                    reported = false;
                    watch.Restart();
                }

                Exception? escaped = null;
                try
                {
                    load(input);
                }
                catch (Exception ex) when (!documented.Any(t => t.IsInstanceOfType(ex)))
                {
                    escaped = ex;
                }
                catch (Exception)
                {
                    // A documented error: what the loader promises for bad input.
                }

                TimeSpan took;
                lock (gate)
                {
                    took = watch.Elapsed;
                    current = null;
                }

                if (escaped is not null || took > hangLimit)
                {
                    failures++;
                    if (!onFailure(new FuzzFailure(index, input, escaped, took)))
                    {
                        break;
                    }
                }

                index++;
            }
        }
        finally
        {
            finished.Set();
            watchdog.Join();
        }

        return failures;
    }
}
