namespace BundleTool;

/// <summary>One archive of the bundle list: its name, the source folder of its assets and the archives it depends on.</summary>
public sealed record ArchiveSource(string Name, string Folder, IReadOnlyList<string> Dependencies);
