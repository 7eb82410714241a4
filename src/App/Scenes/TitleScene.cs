using Engine.Scene;
using Engine.Typography;

namespace App.Scenes;

/// <summary>The first scene: the game's title over a 5 x 5 grid that fills where it is touched.</summary>
public static class TitleScene
{
    public static TitleGrid Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new SceneObject("Title", world);
        TitleGrid grid = root.AddComponent<TitleGrid>();
        grid.Font = Fonts.For(world).Default;
        return grid;
    }
}
