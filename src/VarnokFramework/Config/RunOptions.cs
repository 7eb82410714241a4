using Engine.Scene;
using VarnokFramework.Localisation;

namespace VarnokFramework.Config;

/// <summary>
/// The choices of one run that the framework's managers read when they start: a language, muted
/// switches, a build mode. The program offers them to its world as a service
/// (<c>world.ProvideService(options)</c>); nothing of them is stored, so the next run without them
/// starts from the saved choices again. A world without them runs with <see cref="Default"/>.
/// </summary>
public sealed record RunOptions
{
    /// <summary>No choice made for the run: the saved language and switches, the configured mode.</summary>
    public static RunOptions Default { get; } = new();

    /// <summary>The language of this run only (<c>--lang</c>); <see cref="AllLanguage.Unknown"/> for the saved or the device's one.</summary>
    public AllLanguage Language { get; init; } = AllLanguage.Unknown;

    /// <summary>Start with sound and music off for this run only (<c>--mute</c>), neither reading nor writing the stored switches.</summary>
    public bool Muted { get; init; }

    /// <summary>The build mode of this run (<c>--app-mode</c>) over the configured one; null keeps the configuration's.</summary>
    public AppConfig.APP_MODE? AppMode { get; init; }

    /// <summary>The options <paramref name="world"/> was given; <see cref="Default"/> for a world given none, or no world.</summary>
    public static RunOptions Of(World? world) =>
        world is not null && world.TryGetService(out RunOptions? options) && options is not null ? options : Default;
}
