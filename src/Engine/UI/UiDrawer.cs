namespace Engine;

/// <summary>Draws the scene with the interface: plain renderers outside canvases first, then canvases in order.</summary>
public sealed class UiDrawer : ISceneDrawer
{
    private readonly UiSystem m_ui;

    public UiDrawer(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        m_ui = ui;
    }

    public void Draw(World world, DisplayList list) => m_ui.Traverse(list);
}
