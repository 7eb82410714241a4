/*
 * Turns a local path into a file URI for the request handling inherited from WebRes and keeps the
 * decoded clip as the asset. Allocate must run before use, since it sets the name and path;
 * OnReleaseRes disposes of the clip.
 */
using Engine.Audio;
using Engine.Requests;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Res;

/// <summary>An audio clip read from the local file after "LocalMusic:" through a "file://" request.</summary>
public sealed class LocalAudioRes : WebRes
{
    public const string PREFIX_KEY = "LocalMusic:";

    public LocalAudioRes()
    {
    }

    public override string localResPath => url;

    /// <summary>
    /// Uri needs an absolute path, so a relative one is resolved first; a space in it becomes
    /// "%20".
    /// </summary>
    protected override string requestUrl => new Uri(Path.GetFullPath(url)).AbsoluteUri;

    protected override string notDoneMessage => "LocalAudioRes WWW Not Done! Url:";

    public static LocalAudioRes Allocate(string name)
    {
        LocalAudioRes res = ObjectPool<LocalAudioRes>.S.Allocate()!;
        res.SetUp(name, PREFIX_KEY);
        return res;
    }

    public override void Recycle2Cache() => ObjectPool<LocalAudioRes>.S.Recycle(this);

    public override void OnCacheReset()
    {
        // The next Allocate sets name and path again.
    }

    /// <summary>
    /// Null means the clip was stored; any other text says why not.
    /// </summary>
    protected override string? TakeResult(WebRequest request)
    {
        AudioClip? clip = request.GetAudioClip();
        if (clip is null)
        {
            return "the file is not a sound";
        }

        asset = clip;
        return null;
    }

    protected override void OnReleaseRes()
    {
        (asset as IDisposable)?.Dispose();
        asset = null;
    }
}
