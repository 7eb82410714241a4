using Engine.Scene;

namespace Engine.Drawing;

/// <summary>A component that draws itself into the display list when its object is active and it is enabled.</summary>
public abstract class Renderer : Behaviour
{
    public abstract void Draw(DisplayList list);
}
