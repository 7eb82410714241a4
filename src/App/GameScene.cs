using Engine.Scene;
using MainGame.Start;

namespace App;

/// <summary>The game's first scene: one object with the loader, which starts everything else.</summary>
public static class GameScene
{
    public static AppLoader Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new SceneObject("AppLoader", world);
        return root.AddComponent<AppLoader>();
    }
}
