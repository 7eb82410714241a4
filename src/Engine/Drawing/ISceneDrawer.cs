using Engine.Scene;

namespace Engine.Drawing;

/// <summary>Turns the scene into the frame's display list.</summary>
public interface ISceneDrawer
{
    void Draw(World world, DisplayList list);
}
