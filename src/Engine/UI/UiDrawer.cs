using Engine.Drawing;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The world's one drawer. Order: renderers outside any canvas, in hierarchy order (parents before
/// children); then root canvases and nested canvases that sort themselves, by sorting order (ties
/// in hierarchy order), each drawing its graphics and any other renderers in hierarchy order.
/// Inactive objects and the parking layer are skipped with everything under them.
/// </summary>
public sealed class UiDrawer : ISceneDrawer
{
    private readonly UiSystem m_ui;

    public UiDrawer(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        m_ui = ui;
    }

    public void Draw(World world, DisplayList list) => m_ui.Traverse(list);

    public bool TryRedraw(World world, DisplayList list, ReadOnlySpan<Renderer> changed) => m_ui.TryRedraw(list, changed);
}
