using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// What a frame draws, in order. The scene writes it; the window backend renders it; tests read
/// it. Reused from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class DisplayList
{
    private DrawCommand[] m_commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref m_commands[index];
        }
    }

    public ReadOnlySpan<DrawCommand> Commands => m_commands.AsSpan(0, Count);

    /// <summary>
    /// Counts every change of the list. A writer that keeps the list to mend it in place next
    /// frame notes it, to tell that since then others only added commands after its own.
    /// </summary>
    internal long Version { get; private set; }

    public void Clear()
    {
        Count = 0;
        Version++;
    }

    /// <summary>Drops the commands from <paramref name="count"/> on.</summary>
    internal void Truncate(int count)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)count, (uint)Count, nameof(count));
        Count = count;
        Version++;
    }

    /// <summary>Writes <paramref name="commands"/> over the ones from <paramref name="start"/> on.</summary>
    internal void Overwrite(int start, ReadOnlySpan<DrawCommand> commands)
    {
        if (start < 0 || start > Count - commands.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(start));
        }

        commands.CopyTo(m_commands.AsSpan(start));
        Version++;
    }

    public void FillRect(RectF rect, Color color, Material? material = null) =>
        Add(new DrawCommand(DrawCommandKind.FillRect, rect, color, Material: material));

    public void OutlineRect(RectF rect, Color color, float thickness) =>
        Add(new DrawCommand(DrawCommandKind.OutlineRect, rect, color, Thickness: thickness));

    /// <summary>Draws the <paramref name="source"/> part of a texture (in texture pixels) into <paramref name="rect"/>.</summary>
    public void Sprite(Texture texture, RectF source, RectF rect, Color tint, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(new DrawCommand(DrawCommandKind.Sprite, rect, tint, Texture: texture, Source: source, Material: material));
    }

    /// <summary>Draws one line of text with its top left at <paramref name="position"/>; <paramref name="box"/> is where it was laid.</summary>
    public void Text(Font font, string text, Vector2 position, float size, Color color, RectF box)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        Add(new DrawCommand(DrawCommandKind.Text, box, color, Text: text, Font: font, FontSize: size, Position: position));
    }

    public void PushClip(RectF rect) => Add(new DrawCommand(DrawCommandKind.PushClip, rect, Color.Clear));

    public void PopClip() => Add(new DrawCommand(DrawCommandKind.PopClip, default, Color.Clear));

    private void Add(in DrawCommand command)
    {
        if (Count == m_commands.Length)
        {
            Array.Resize(ref m_commands, m_commands.Length * 2);
        }

        m_commands[Count++] = command;
        Version++;
    }
}
