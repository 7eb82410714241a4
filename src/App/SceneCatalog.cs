using App.Board;
using App.Gallery;
using App.Panels;
using App.Scenes;
using Engine.Scene;

namespace App;

/// <summary>The scenes the program can start with, by the name given to --scene.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Action<World, CommandLine>> s_scenes = new(StringComparer.Ordinal)
    {
        ["game"] = (world, _) => GameScene.Build(world),
        ["title"] = (world, _) => TitleScene.Build(world),
        ["gallery"] = (world, _) => GalleryScene.Build(world),
        ["input"] = (world, _) => InputScene.Build(world),
        ["panels"] = (world, _) => PanelsScene.Build(world),
        ["resources"] = (world, _) => ResourcesScene.Build(world),
        ["shell"] = (world, _) => ShellScene.Build(world),
        ["ads"] = (world, _) => AdsScene.Build(world),
        ["board"] = (world, run) => BoardScene.Build(world, run.Level > 0 ? run.Level : BoardScene.DefaultLevel),
    };

    public static IEnumerable<string> Names => s_scenes.Keys.Order(StringComparer.Ordinal);

    /// <summary>Builds the scene of <paramref name="name"/>, with what <paramref name="options"/> chose for it (the board's level); false for an unknown name.</summary>
    public static bool TryBuild(string name, World world, CommandLine? options = null)
    {
        if (!s_scenes.TryGetValue(name, out Action<World, CommandLine>? build))
        {
            return false;
        }

        build(world, options ?? new CommandLine());
        return true;
    }
}
