namespace Engine.Drawing;

/// <summary>
/// Where a window backend's glyphs of a text command land (a text's box need not hold them all),
/// so that <see cref="DrawOrder"/> can gather texts into runs as it gathers sprites.
/// </summary>
public interface ITextCover
{
    /// <summary>
    /// The rectangle that holds every glyph quad <paramref name="text"/> draws; false when the
    /// backend draws none or cannot tell, and the text then holds its place.
    /// </summary>
    bool TryCover(in DrawCommand text, out RectF cover);
}
