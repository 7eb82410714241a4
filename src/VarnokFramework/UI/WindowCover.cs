using System.Numerics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>
/// Widens a rectangle stretched over its parent so it covers the whole window, past the bars of a
/// letterboxed canvas: the dim behind a dialog darkens everything, not only the column. Only the
/// size changes, so the panel manager's parking moves still apply.
/// </summary>
[ComponentName("VarnokFramework.WindowCover")]
public sealed class WindowCover : Behaviour
{
    private (int Width, int Height, Vector2 Position) m_applied = (-1, -1, default);

    // Lays out again in any frame that runs (a resize, a panel moved or sorted wakes one); it
    // never needs a frame of its own.
    protected override double NextWork => WakeTime.Never;

    protected override void LateUpdate() => Cover();

    /// <summary>Fits the rectangle to the window now when the window or its place changed.</summary>
    public void Cover()
    {
        World world = SceneObject.World;
        RectTransform rect = RectTransform.Of(SceneObject);
        RectTransform? parent = rect.ParentRect;
        if (parent is null || (world.ScreenWidth, world.ScreenHeight, rect.AnchoredPosition) == m_applied)
        {
            return;
        }

        // The root canvas is scaled for the window in the layout step, after this one: bring it forward.
        UiSystem.For(world).UpdateLayout();
        Vector2 unit = parent.WorldScale;
        if (unit.X <= 0f || unit.Y <= 0f)
        {
            return;
        }

        RectF area = parent.ScreenRect(world.ScreenHeight);
        float extraX = MathF.Max(0f, world.ScreenWidth - area.Width) / unit.X;
        float extraY = MathF.Max(0f, world.ScreenHeight - area.Height) / unit.Y;
        rect.SizeDelta = new Vector2(extraX, extraY);
        m_applied = (world.ScreenWidth, world.ScreenHeight, rect.AnchoredPosition);
    }
}
