using System.Diagnostics;
using System.Text;

namespace Nonogram.Testing;

/// <summary>Feeds mutated inputs to a loader and fails on any error that the loader does not document.</summary>
internal static class Fuzz
{
    /// <summary>A generous bound per input: a loader that takes this long is stuck, not slow.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Runs <paramref name="load"/> on <paramref name="count"/> inputs mutated from
    /// <paramref name="samples"/> under <paramref name="seed"/>. Exceptions of the
    /// <paramref name="documented"/> types (or types derived from them) are the loader's
    /// documented errors; any other exception, or an input that hangs, fails with the input shown.
    /// </summary>
    public static void Run(IReadOnlyList<byte[]> samples, int count, int seed, Action<byte[]> load, params Type[] documented)
    {
        ArgumentNullException.ThrowIfNull(load);
        ArgumentNullException.ThrowIfNull(documented);
        var mutator = new Mutator(seed);
        int index = 0;
        foreach (byte[] input in mutator.Inputs(samples, count))
        {
            var watch = Stopwatch.StartNew();
            try
            {
                load(input);
            }
            catch (Exception ex) when (!documented.Any(t => t.IsInstanceOfType(ex)))
            {
                throw new Xunit.Sdk.XunitException(
                    $"Input {index} (seed {seed}) escaped as {ex.GetType().Name}: {ex.Message}\n{Show(input)}\n{ex}");
            }
            catch (Exception)
            {
                // A documented error: what the loader promises for bad input.
            }

            if (watch.Elapsed > HangLimit)
            {
                throw new Xunit.Sdk.XunitException($"Input {index} (seed {seed}) took {watch.Elapsed.TotalSeconds:F1} s\n{Show(input)}");
            }

            index++;
        }
    }

    /// <summary>The input as text when it reads as text, else as hex; long inputs are cut.</summary>
    public static string Show(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        const int max = 400;
        ReadOnlySpan<byte> head = input.AsSpan(0, Math.Min(input.Length, max));
        string shown = head.IndexOf((byte)0) < 0 ? Encoding.UTF8.GetString(head) : Convert.ToHexString(head);
        return input.Length > max ? $"{shown}… ({input.Length} bytes)" : shown;
    }
}
