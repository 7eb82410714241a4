using System.Diagnostics;

namespace Nonogram.Testing;

/// <summary>
/// Runs a loader over inputs on a thread of its own and watches it, so an input that never
/// finishes is reported with the input shown instead of stopping the run for ever.
/// </summary>
internal static class FuzzWatch
{
    /// <summary>
    /// Feeds every input to <paramref name="load"/>; errors of the <paramref name="documented"/>
    /// types pass. Each other error, and each input slower than <paramref name="hangLimit"/>, goes
    /// to <paramref name="onFailure"/>, which says whether to go on. A stuck input ends the run.
    /// Returns the number of failures.
    /// </summary>
    public static int Run(IEnumerable<byte[]> inputs, Action<byte[]> load, IReadOnlyList<Type> documented, TimeSpan hangLimit, Func<FuzzFailure, bool> onFailure)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        ArgumentNullException.ThrowIfNull(load);
        ArgumentNullException.ThrowIfNull(documented);
        ArgumentNullException.ThrowIfNull(onFailure);
        int failures = 0;
        int done = 0;
        int index = 0;
        byte[] current = [];
        var watch = new Stopwatch();
        var gate = new object();
        Exception? broken = null;
        var worker = new Thread(() =>
        {
            try
            {
                foreach (byte[] input in inputs)
                {
                    lock (gate)
                    {
                        current = input;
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

                    TimeSpan took = watch.Elapsed;
                    if (escaped is not null || took > hangLimit)
                    {
                        failures++;
                        if (!onFailure(new FuzzFailure(index, input, escaped, took)))
                        {
                            return;
                        }
                    }

                    index++;
                    Interlocked.Increment(ref done);
                }
            }
            catch (Exception ex)
            {
                // The inputs themselves failed (a sample folder gone, say): not the loader's fault.
                broken = ex;
            }
        })
        {
            IsBackground = true,
            Name = "fuzz",
        };
        worker.Start();
        int seen = -1;
        while (!worker.Join(hangLimit))
        {
            int now = Volatile.Read(ref done);
            if (now == seen)
            {
                lock (gate)
                {
                    // The worker stays stuck in the background; the run reports the input and ends.
                    _ = onFailure(new FuzzFailure(now, current, null, watch.Elapsed));
                }

                return failures + 1;
            }

            seen = now;
        }

        if (broken is not null)
        {
            throw new InvalidOperationException("the fuzz inputs could not be made: " + broken.Message, broken);
        }

        return failures;
    }
}
