using App.Board;
using App.Gallery;
using App.Panels;
using App.Scenes;
using Engine.Scene;

namespace App;

/// <summary>The scenes the program can start with, by the name given to --scene.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Action<World>> s_scenes = new(StringComparer.Ordinal)
    {
        ["game"] = world => GameScene.Build(world),
        ["title"] = world => TitleScene.Build(world),
        ["gallery"] = world => GalleryScene.Build(world),
        ["input"] = world => InputScene.Build(world),
        ["panels"] = world => PanelsScene.Build(world),
        ["resources"] = world => ResourcesScene.Build(world),
        ["shell"] = world => ShellScene.Build(world),
        ["ads"] = world => AdsScene.Build(world),
        ["board"] = world => BoardScene.Build(world),
    };

    public static IEnumerable<string> Names => s_scenes.Keys.Order(StringComparer.Ordinal);

    public static bool TryBuild(string name, World world)
    {
        if (!s_scenes.TryGetValue(name, out Action<World>? build))
        {
            return false;
        }

        build(world);
        return true;
    }
}
