using Engine.Scene;

namespace Engine.Drawing;

/// <summary>Turns the scene into the frame's display list.</summary>
public interface ISceneDrawer
{
    void Draw(World world, DisplayList list);

    /// <summary>
    /// Mends the list this drawer last drew for the world, when since then only what
    /// <paramref name="changed"/> draw itself changed: their commands are written again in place,
    /// leaving the very list a fresh <see cref="Draw"/> would. False when it cannot; then the list
    /// is drawn afresh.
    /// </summary>
    bool TryRedraw(World world, DisplayList list, ReadOnlySpan<Renderer> changed) => false;
}
