namespace FuzzRunner;

/// <summary>
/// A loader of outside data as the runner drives it: its real samples, the call that loads one
/// input, and the errors it documents for bad input (any other error escapes).
/// </summary>
public sealed record FuzzLoader(
    string Name,
    string Description,
    Func<Workspace, IReadOnlyList<byte[]>> Samples,
    Action<Workspace, byte[]> Load,
    IReadOnlyList<Type> Documented);
