using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;

namespace VarnokFramework.Core.Diagnostics;

/// <summary>
/// Draws a diagnostic's lines as labels, one under the other, at the top left of the screen.
/// Stands in for text widgets so the diagnostics need nothing but the display list.
/// </summary>
internal sealed class DiagnosticLines : Renderer
{
    private const float Margin = 8f;

    public Func<IReadOnlyList<string>>? Lines { get; set; }

    public Color TextColor { get; set; } = Color.Red;

    public float FontSize { get; set; } = 18f;

    /// <summary>Where the first line goes, below the lines of any other diagnostic.</summary>
    public float Top { get; set; } = Margin;

    public Font? Font { get; set; }

    public override void Draw(DisplayList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        IReadOnlyList<string>? lines = Lines?.Invoke();
        if (lines is null || lines.Count == 0)
        {
            return;
        }

        World world = SceneObject.World;
        Font ??= Fonts.For(world).Default;
        float lineHeight = FontSize * 1.25f;
        float width = Math.Max(0f, world.ScreenWidth - (2 * Margin));
        for (int i = 0; i < lines.Count; i++)
        {
            var position = new Vector2(Margin, Top + (i * lineHeight));
            list.Text(Font, lines[i], position, FontSize, TextColor, new RectF(position.X, position.Y, width, lineHeight));
        }
    }
}
