namespace Nonogram.Testing;

/// <summary>One input that a loader failed on: an undocumented error, or a run past the hang limit (<see cref="Error"/> null).</summary>
internal sealed record FuzzFailure(int Index, byte[] Input, Exception? Error, TimeSpan Took)
{
    public string Describe(int seed) => Error is null
        ? $"Input {Index} (seed {seed}) took {Took.TotalSeconds:F1} s\n{Mutator.Show(Input)}"
        : $"Input {Index} (seed {seed}) escaped as {Error.GetType().Name}: {Error.Message}\n{Mutator.Show(Input)}";
}
