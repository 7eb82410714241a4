using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Requests;

/// <summary>A load of one asset (built-in or from an archive) that completes in a later frame.</summary>
public sealed class AssetLoadRequest : AsyncRequest
{
    private AssetLoadRequest(string name) => Name = name;

    /// <summary>The name asked for.</summary>
    public string Name { get; }

    /// <summary>The asset once done, or null when it did not load.</summary>
    public object? Asset { get; private set; }

    /// <summary>The asset as <typeparamref name="T"/>, or null.</summary>
    public T? GetAsset<T>()
        where T : class => Asset as T;

    /// <summary>Reads on a worker thread, makes the asset on the main thread.</summary>
    internal static AssetLoadRequest Start(World world, string name, Func<byte[]?> read, Func<byte[]?, object?> make)
    {
        var request = new AssetLoadRequest(name);
        RunThenFinish(world, read, (bytes, fault) =>
        {
            if (fault is not null)
            {
                EngineLog.Error($"Asset '{name}' could not be read: {fault.Message}");
                request.Finish(fault.Message);
                return;
            }

            request.Asset = make(bytes);
            request.Finish(request.Asset is null ? $"asset '{name}' did not load" : null);
        });
        return request;
    }
}
