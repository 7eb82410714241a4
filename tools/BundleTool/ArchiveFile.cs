using Engine.Assets;

namespace BundleTool;

/// <summary>A file of the packaged assets packed into an archive under its file name, with the kind the list gives it.</summary>
public sealed record ArchiveFile(string Path, AssetKind Kind);
