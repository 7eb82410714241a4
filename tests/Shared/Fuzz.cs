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
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(documented);
        Assert.NotEmpty(samples);
        FuzzFailure? first = null;
        FuzzWatch.Run(new Mutator(seed).Inputs(samples, count), load, documented, HangLimit, failure =>
        {
            first = failure;
            return false;
        }, stuck => Environment.FailFast("A fuzzed loader is stuck. " + stuck.Describe(seed)));
        if (first is not null)
        {
            throw new Xunit.Sdk.XunitException(first.Describe(seed) + (first.Error is null ? string.Empty : "\n" + first.Error));
        }
    }

    /// <summary>The input as text when it reads as text, else as hex; long inputs are cut.</summary>
    public static string Show(byte[] input) => Mutator.Show(input);
}
