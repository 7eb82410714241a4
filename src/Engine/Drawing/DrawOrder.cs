namespace Engine.Drawing;

/// <summary>
/// The order a backend draws a display list in, leaving the same pixels as drawing it as written
/// with fewer changes of texture. A software rasteriser pays for every draw call, and a board
/// alternates a cell's fill with its mark: drawn as written that is a texture change per command.
/// <list type="bullet">
/// <item>What lies under the last opaque fill that covers the whole target, outside any clip, is
/// hidden: drawing starts after it, and the target is cleared to its colour (<see cref="Backdrop"/>),
/// which leaves the very pixels the fill would.</item>
/// <item>A fill, outline or sprite moves back to join the nearest earlier run of commands that
/// draw from the same texture, when it overlaps none of the commands it moves past: blending
/// depends on order only where two commands cover the same pixels, so the picture stays the same.
/// A text moves alike, by where its glyphs land as the backend tells (<see cref="ITextCover"/>).
/// Clips, commands with a material, empty or reversed rectangles and texts whose glyphs the
/// backend cannot place stay where they are, and nothing moves past them.</item>
/// </list>
/// Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawOrder
{
    // The most overlap tests one command may spend looking for its run; past it, it starts a new one.
    private const int MostTests = 2048;

    // Runs of commands with one texture, in drawing order; each a chain of command indices.
    private int[] m_runHead = new int[64];
    private int[] m_runTail = new int[64];
    private object?[] m_runKey = new object?[64];
    private bool[] m_runFixed = new bool[64];
    private int m_runs;

    // The last list arranged: a list that differs from it only in what does not move a command
    // (colours, a texture's source part) keeps its order, as a drag that lights cells does.
    private DrawCommand[] m_last = [];
    private int m_lastCount = -1;
    private int m_lastStart;
    private (float Width, float Height) m_lastSize;
    private ITextCover? m_lastTexts;
    private int m_orderCount;

    // The next command of the same run (-1: the last), what each command covers, and the result.
    private int[] m_next = new int[256];
    private RectF[] m_cover = new RectF[256];
    private int[] m_order = new int[256];

    /// <summary>The colour the target is cleared to in place of the commands hidden under it; null when nothing covers the target.</summary>
    public Color? Backdrop { get; private set; }

    /// <summary>
    /// The indices of <paramref name="commands"/> to draw, in the order to draw them, on a target
    /// of <paramref name="width"/> x <paramref name="height"/> pixels; sets <see cref="Backdrop"/>.
    /// Texts move only when <paramref name="texts"/> tells where their glyphs land.
    /// </summary>
    public ReadOnlySpan<int> Arrange(ReadOnlySpan<DrawCommand> commands, float width, float height, ITextCover? texts = null)
    {
        if (texts == m_lastTexts && PlacedAsLast(commands, width, height))
        {
            // The covering fill is the same command as before; only its colour may be new.
            Backdrop = m_lastStart > 0 ? commands[m_lastStart - 1].Color : null;
            return m_order.AsSpan(0, m_orderCount);
        }

        int start = FindBackdrop(commands, width, height);
        if (m_next.Length < commands.Length)
        {
            int size = Math.Max(commands.Length, m_next.Length * 2);
            m_next = new int[size];
            m_cover = new RectF[size];
            m_order = new int[size];
        }

        m_runs = 0;
        for (int i = start; i < commands.Length; i++)
        {
            Place(commands, i, texts);
        }

        int count = 0;
        for (int r = 0; r < m_runs; r++)
        {
            for (int i = m_runHead[r]; i >= 0; i = m_next[i])
            {
                m_order[count++] = i;
            }
        }

        if (m_last.Length < commands.Length)
        {
            m_last = new DrawCommand[Math.Max(commands.Length, m_last.Length * 2)];
        }

        commands.CopyTo(m_last);
        m_lastCount = commands.Length;
        m_lastStart = start;
        m_lastSize = (width, height);
        m_lastTexts = texts;
        m_orderCount = count;
        return m_order.AsSpan(0, count);
    }

    // Whether every command stands where it stood in the last list, with what decides its place:
    // its kind, rectangle, texture, font, text and its place, material and (for a covering fill) opacity.
    private bool PlacedAsLast(ReadOnlySpan<DrawCommand> commands, float width, float height)
    {
        if (commands.Length != m_lastCount || (width, height) != m_lastSize)
        {
            return false;
        }

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand a = ref commands[i];
            ref readonly DrawCommand b = ref m_last[i];
            if (a.Kind != b.Kind || a.Rect != b.Rect || a.Texture != b.Texture || a.Font != b.Font || a.Material != b.Material
                || a.Color.A != b.Color.A || a.FontSize != b.FontSize || a.Position != b.Position || !string.Equals(a.Text, b.Text, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // Index after the last opaque whole-target fill drawn outside any clip (0 when none).
    private int FindBackdrop(ReadOnlySpan<DrawCommand> commands, float width, float height)
    {
        Backdrop = null;
        int start = 0, depth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip:
                    depth++;
                    break;
                case DrawCommandKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawCommandKind.FillRect when depth == 0 && c.Material is null && c.Color.A == 255
                    && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.Right >= width && c.Rect.Bottom >= height:
                    Backdrop = c.Color;
                    start = i + 1;
                    break;
                default:
                    break;
            }
        }

        return start;
    }

    private void Place(ReadOnlySpan<DrawCommand> commands, int index, ITextCover? texts)
    {
        ref readonly DrawCommand c = ref commands[index];
        m_next[index] = -1;
        RectF cover = c.Rect;
        bool movable = c.Kind == DrawCommandKind.Text
            ? texts is not null && texts.TryCover(c, out cover)
            : c.Material is null && c.Kind is DrawCommandKind.FillRect or DrawCommandKind.OutlineRect or DrawCommandKind.Sprite;
        if (!movable || !(cover.Width > 0f && cover.Height > 0f))
        {
            AddRun(index, null, isFixed: true);
            return;
        }

        // Fills and outlines draw from the backends' one white texture; a text from its font's
        // atlas. The key only chooses the run to join: the overlap tests alone keep the pixels.
        m_cover[index] = cover;
        object? key = c.Kind switch
        {
            DrawCommandKind.Sprite => c.Texture,
            DrawCommandKind.Text => c.Font,
            _ => null,
        };
        int tests = 0;
        for (int r = m_runs - 1; r >= 0 && !m_runFixed[r]; r--)
        {
            if (m_runKey[r] == key)
            {
                m_next[m_runTail[r]] = index;
                m_runTail[r] = index;
                return;
            }

            for (int i = m_runHead[r]; i >= 0; i = m_next[i])
            {
                if (++tests > MostTests || Overlap(m_cover[i], cover))
                {
                    AddRun(index, key, isFixed: false);
                    return;
                }
            }
        }

        AddRun(index, key, isFixed: false);
    }

    private void AddRun(int index, object? key, bool isFixed)
    {
        if (m_runs == m_runHead.Length)
        {
            int size = m_runs * 2;
            Array.Resize(ref m_runHead, size);
            Array.Resize(ref m_runTail, size);
            Array.Resize(ref m_runKey, size);
            Array.Resize(ref m_runFixed, size);
        }

        m_runHead[m_runs] = index;
        m_runTail[m_runs] = index;
        m_runKey[m_runs] = key;
        m_runFixed[m_runs] = isFixed;
        m_runs++;
    }

    // Whether two rectangles share any area: rectangles that only touch cover no pixel centre in common.
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
