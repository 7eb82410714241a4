namespace LevelTool.Solving;

/// <summary>
/// The verdict on one level. <see cref="Undetermined"/> lists the cells (line * size + row)
/// that line logic could not decide; it is empty when the level passes.
/// </summary>
public sealed record LevelCheck(int Size, bool Passed, int Sweeps, string Reason, IReadOnlyList<int> Undetermined);
