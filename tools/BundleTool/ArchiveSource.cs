namespace BundleTool;

/// <summary>
/// One archive of the bundle list: its name, its assets (every file of a source folder, or files
/// of the packaged assets named one by one) and the archives it depends on.
/// </summary>
public sealed record ArchiveSource(string Name, string? Folder, IReadOnlyList<ArchiveFile> Files, IReadOnlyList<string> Dependencies);
