using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// A text widget: font, size, colour, alignment, wrapping, overflow and line spacing, measured by
/// the font's own metrics so that preferred sizes are the same headless and in the window. The
/// layout is redone only when something it depends on changed. With best fit on, a text too long
/// for its box is drawn smaller, down to a least size, so a long translation still fits. A character
/// the font lacks is drawn as a box and logged once.
/// </summary>
[ComponentName("Engine.Text")]
public sealed class Text : Graphic
{
    [SerializeField]
    private string m_text = "";

    [SerializeField]
    private Font? m_font;

    [SerializeField]
    private float m_fontSize = 14f;

    [SerializeField]
    private TextAnchor m_alignment;

    [SerializeField]
    private HorizontalWrapMode m_horizontalOverflow;

    [SerializeField]
    private VerticalWrapMode m_verticalOverflow;

    [SerializeField]
    private float m_lineSpacing = 1f;

    [SerializeField]
    private bool m_bestFit;

    [SerializeField]
    private float m_minFontSize = 10f;

    private readonly List<TextLine> m_lines = [];
    private readonly List<TextRun> m_runs = [];
    private readonly List<TextLine> m_measureLines = [];
    private string? m_laidText;
    private Font? m_laidFont;
    private float m_laidSize = -1f;
    private float m_laidWidth = -1f;
    private Vector2 m_laidBox = new(-1f, -1f);
    private bool m_laidFit;
    private float m_laidMin;
    private HorizontalWrapMode m_laidWrap;
    private float m_shownSize;

    /// <summary>The text; null is taken as empty.</summary>
    public string Value
    {
        get => m_text;
        set => SetOwnDrawn(ref m_text, value ?? "");
    }

    /// <summary>The font; null uses the game's shipped font.</summary>
    public Font? Font
    {
        get => m_font;
        set => SetOwnDrawn(ref m_font, value);
    }

    /// <summary>Size in canvas units per em.</summary>
    public float FontSize
    {
        get => m_fontSize;
        set => SetOwnDrawn(ref m_fontSize, Math.Max(0f, value));
    }

    public TextAnchor Alignment
    {
        get => m_alignment;
        set => SetOwnDrawn(ref m_alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => m_horizontalOverflow;
        set => SetOwnDrawn(ref m_horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => m_verticalOverflow;
        set => SetOwnDrawn(ref m_verticalOverflow, value);
    }

    /// <summary>A factor on the distance between lines.</summary>
    public float LineSpacing
    {
        get => m_lineSpacing;
        set => SetOwnDrawn(ref m_lineSpacing, value);
    }

    /// <summary>Whether a text too long for its box is drawn smaller (down to <see cref="MinFontSize"/>) until it fits.</summary>
    public bool BestFit
    {
        get => m_bestFit;
        set => SetOwnDrawn(ref m_bestFit, value);
    }

    /// <summary>The least size best fit goes down to.</summary>
    public float MinFontSize
    {
        get => m_minFontSize;
        set => SetOwnDrawn(ref m_minFontSize, Math.Max(1f, value));
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less when best fit shrank it.</summary>
    public float ShownFontSize
    {
        get
        {
            EnsureLayout();
            return m_shownSize;
        }
    }

    /// <summary>The font actually used.</summary>
    public Font EffectiveFont => m_font ?? Fonts.For(SceneObject.World).Default;

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return m_lines;
        }
    }

    /// <summary>The width the text needs without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            FontMetrics metrics = EffectiveFont.Metrics;
            TextLayout.Break(m_text, metrics, m_fontSize, float.PositiveInfinity, m_measureLines);
            float width = 0f;
            foreach (TextLine line in m_measureLines)
            {
                width = MathF.Max(width, line.Width);
            }

            return width;
        }
    }

    /// <summary>The height the text needs at the rectangle's current width (wrapped when wrapping is on).</summary>
    public float PreferredHeight
    {
        get
        {
            FontMetrics metrics = EffectiveFont.Metrics;
            float maxWidth = m_horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : float.PositiveInfinity;
            TextLayout.Break(m_text, metrics, m_fontSize, maxWidth, m_measureLines);
            return HeightOf(m_measureLines.Count, metrics);
        }
    }

    protected override void OnDraw(DisplayList list, RectF screenRect, in UiDrawContext context)
    {
        Color color = FinalColor(context);
        if (color.A == 0 || m_text.Length == 0)
        {
            return;
        }

        EnsureLayout();
        float fontSize = m_shownSize;
        Font font = EffectiveFont;
        FontMetrics metrics = font.Metrics;
        float scale = RectTransform.WorldScale.X;
        Vector2 size = RectTransform.Size;
        float lineHeight = metrics.LineHeight(fontSize) * m_lineSpacing;
        float ascent = metrics.AscentAt(fontSize);
        float total = HeightOf(m_lines.Count, metrics, fontSize);
        int v = (int)m_alignment / 3;
        int h = (int)m_alignment % 3;
        float top = v switch
        {
            0 => 0f,
            1 => (size.Y - total) / 2f,
            _ => size.Y - total,
        };

        int visible = m_lines.Count;
        if (m_verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines that fit are shown, but always the first: a text a little taller than
            // its box should show, not vanish.
            float glyphHeight = metrics.LineHeight(fontSize);
            visible = 1;
            while (visible < m_lines.Count && (visible * lineHeight) + glyphHeight <= size.Y + 0.5f)
            {
                visible++;
            }

            if (visible < m_lines.Count)
            {
                total = HeightOf(visible, metrics, fontSize);
                top = v switch
                {
                    0 => 0f,
                    1 => (size.Y - total) / 2f,
                    _ => size.Y - total,
                };
            }
        }

        float screenSize = fontSize * scale;
        foreach (TextRun run in m_runs)
        {
            if (run.Line >= visible)
            {
                break;
            }

            float lineWidth = m_lines[run.Line].Width;
            float left = h switch
            {
                0 => 0f,
                1 => (size.X - lineWidth) / 2f,
                _ => size.X - lineWidth,
            };
            float x = screenRect.X + ((left + run.X) * scale);
            float y = screenRect.Y + ((top + (run.Line * lineHeight)) * scale);
            if (run.Text is null)
            {
                // The box of a missing glyph sits on the baseline, most of an em tall.
                float boxHeight = fontSize * 0.7f * scale;
                var box = new RectF(x + (run.Width * 0.1f * scale), y + (ascent * scale) - boxHeight, run.Width * 0.8f * scale, boxHeight);
                list.OutlineRect(box, color, MathF.Max(1f, screenSize / 16f));
            }
            else
            {
                list.Text(font, run.Text, new Vector2(x, y), screenSize, color, screenRect);
            }
        }
    }

    private float HeightOf(int lineCount, FontMetrics metrics) => HeightOf(lineCount, metrics, m_fontSize);

    private float HeightOf(int lineCount, FontMetrics metrics, float fontSize) =>
        lineCount == 0 ? 0f : metrics.LineHeight(fontSize) * (1f + ((lineCount - 1) * m_lineSpacing));

    private void EnsureLayout()
    {
        Font font = EffectiveFont;
        float width = m_horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : float.PositiveInfinity;
        Vector2 box = m_bestFit ? RectTransform.Size : default;
        if (ReferenceEquals(m_laidText, m_text) && m_laidFont == font && m_laidSize == m_fontSize && m_laidWidth == width
            && m_laidWrap == m_horizontalOverflow && m_laidFit == m_bestFit && m_laidBox == box && m_laidMin == m_minFontSize)
        {
            return;
        }

        m_laidText = m_text;
        m_laidFont = font;
        m_laidSize = m_fontSize;
        m_laidWidth = width;
        m_laidWrap = m_horizontalOverflow;
        m_laidFit = m_bestFit;
        m_laidMin = m_minFontSize;
        m_laidBox = box;
        FontMetrics metrics = font.Metrics;
        m_shownSize = m_fontSize;
        TextLayout.Break(m_text, metrics, m_shownSize, width, m_lines);
        if (m_bestFit)
        {
            FitInto(box, width, metrics);
        }
        m_runs.Clear();
        for (int l = 0; l < m_lines.Count; l++)
        {
            TextLine line = m_lines[l];
            int runStart = line.Start;
            float runX = 0f;
            float x = 0f;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodepointAt(m_text, i, out int units);
                float advance = metrics.Advance(cp, m_shownSize);
                if (!metrics.HasGlyph(cp) && !char.IsControl((char)Math.Min(cp, 0xFFFF)))
                {
                    metrics.ReportMissing(cp);
                    if (i > runStart)
                    {
                        m_runs.Add(new TextRun(m_text[runStart..i], l, runX, x - runX));
                    }

                    m_runs.Add(new TextRun(null, l, x, advance));
                    runStart = i + units;
                    runX = x + advance;
                }

                x += advance;
                i += units;
            }

            if (end > runStart)
            {
                string part = runStart == line.Start && end == line.Start + line.Length && line.Length == m_text.Length ? m_text : m_text[runStart..end];
                m_runs.Add(new TextRun(part, l, runX, x - runX));
            }
        }
    }

    // Shrinks the shown size until the lines fit the box (whole units, then the least size), so a
    // long text fits its box: wrapped, in height; on one line, in width.
    private void FitInto(Vector2 box, float width, FontMetrics metrics)
    {
        float least = Math.Min(m_minFontSize, m_fontSize);
        while (m_shownSize > least && !Fits(box, metrics))
        {
            m_shownSize = Math.Max(least, MathF.Ceiling(m_shownSize) - 1f);
            TextLayout.Break(m_text, metrics, m_shownSize, width, m_lines);
        }
    }

    // Wrapped lines fit the width unless wrapping had to cut a word; a line that does not wrap must
    // fit the width as it is.
    private bool Fits(Vector2 box, FontMetrics metrics)
    {
        if (HeightOf(m_lines.Count, metrics, m_shownSize) > box.Y + 0.5f)
        {
            return false;
        }

        if (m_horizontalOverflow == HorizontalWrapMode.Wrap)
        {
            return WordsFit(box.X, metrics);
        }

        foreach (TextLine line in m_lines)
        {
            if (line.Width > box.X + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    // Whether every word fits the width whole, so wrapping never has to cut one (words of CJK
    // characters break between characters and always fit).
    private bool WordsFit(float width, FontMetrics metrics)
    {
        float word = 0f;
        bool breakable = false;
        for (int i = 0; i <= m_text.Length;)
        {
            // One space past the end closes the last word.
            int cp = ' ';
            int units = 1;
            if (i < m_text.Length)
            {
                cp = TextLayout.CodepointAt(m_text, i, out units);
            }

            i += units;
            if (cp is ' ' or '\n' or '\t')
            {
                // No slack here: the line breaker cuts a word the moment it passes the width.
                if (!breakable && word > width)
                {
                    return false;
                }

                word = 0f;
                breakable = false;
                continue;
            }

            breakable |= TextLayout.IsCjk(cp);
            word += metrics.Advance(cp, m_shownSize);
        }

        return true;
    }

    private readonly record struct TextRun(string? Text, int Line, float X, float Width);
}
