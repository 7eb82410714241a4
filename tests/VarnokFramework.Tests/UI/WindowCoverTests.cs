using Engine.Drawing;
using Engine.UI;
using VarnokFramework.UI;

namespace VarnokFramework.Tests.UI;

/// <summary>The dim behind a dialog darkens the whole window, past the letterboxed column.</summary>
public sealed class WindowCoverTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    [InlineData(900, 1000)]
    public void The_dim_under_a_dialog_covers_the_whole_window_and_follows_a_resize(int width, int height)
    {
        using var w = new PanelWorld();
        w.Headless.Resize(width, height);
        // A dialog opens the mask below itself as this does.
        w.Mgr.OpenPanel(EngineUI.MaskPanel);
        w.Step(2);
        AssertCovered(w, width, height);

        // Turned on its side, the dim follows the window.
        w.Headless.Resize(height, width);
        w.Step();
        AssertCovered(w, height, width);
    }

    private static void AssertCovered(PanelWorld w, int width, int height)
    {
        MaskPanel mask = Assert.Single(w.World.FindComponents<MaskPanel>(), m => m.SceneObject.ActiveInHierarchy);
        Image dim = mask.SceneObject.GetComponent<Image>()!;
        RectF rect = dim.RectTransform.ScreenRect(height);
        Assert.True(rect.X <= 0.5f && rect.Y <= 0.5f && rect.Right >= width - 0.5f && rect.Bottom >= height - 0.5f, $"the dim at {rect} in a {width} x {height} window");

        // And it is drawn so, unclipped by the column.
        Assert.Contains(w.Headless.Display.Commands.ToArray(), c => c.Kind == DrawCommandKind.FillRect && c.Color == dim.Color
            && c.Rect.X <= 0.5f && c.Rect.Right >= width - 0.5f && c.Rect.Y <= 0.5f && c.Rect.Bottom >= height - 0.5f);
    }
}
