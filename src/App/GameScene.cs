using Engine.Scene;
using Engine.Windowing;
using MainGame.Start;

namespace App;

/// <summary>The game's first scene: one object with the loader, which starts everything else, in a window kept where the player leaves it.</summary>
public static class GameScene
{
    public static AppLoader Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetService<WindowKeeper>();
        var root = new SceneObject("AppLoader", world);
        return root.AddComponent<AppLoader>();
    }
}
