using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Requests;

/// <summary>A load of an archive file that completes in a later frame; its progress follows the bytes read.</summary>
public sealed class ArchiveLoadRequest : AsyncRequest
{
    private ArchiveLoadRequest(string path) => Path = path;

    /// <summary>The file asked for.</summary>
    public string Path { get; }

    /// <summary>The loaded archive once done, or null when it did not load.</summary>
    public AssetArchive? Archive { get; private set; }

    internal static ArchiveLoadRequest Start(World world, string path)
    {
        var request = new ArchiveLoadRequest(path);
        RunThenFinish(world, () => request.ReadAndOpen(), (opened, fault) =>
        {
            string? error = fault?.Message;
            if (error is not null)
            {
                EngineLog.Error($"Archive '{path}' could not be loaded: {error}");
                request.Finish(error);
                return;
            }

            // Registered on the main thread, so the loaded set changes only between frames' work.
            request.Archive = AssetArchive.LoadOpened(opened!);
            request.Finish(request.Archive is null ? "an archive of that name is already loaded" : null);
        });
        return request;
    }

    private AssetArchive ReadAndOpen()
    {
        using FileStream stream = File.OpenRead(Path);
        long length = stream.Length;
        byte[] bytes = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = stream.Read(bytes, read, (int)Math.Min(64 * 1024, length - read));
            if (n == 0)
            {
                throw new InvalidDataException("the file ended early");
            }

            read += n;
            ReportProgress(0.9f * read / length);
        }

        return AssetArchive.Open(bytes, Path);
    }
}
