namespace Engine.Typography;

/// <summary>
/// Breaks text into lines by a font's measures. Lines break at newlines, at spaces, and between
/// CJK characters (which have no spaces between words); a word longer than the width breaks
/// between its characters. Trailing spaces do not count toward a line's width.
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first); <paramref name="maxWidth"/> of infinity never wraps.</summary>
    public static void Break(string text, FontMetrics metrics, float size, float maxWidth, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        int lineStart = 0;
        float lineWidth = 0f;
        int breakEnd = -1;
        int breakAt = -1;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int units);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, Measure(text, lineStart, TrimEnd(text, lineStart, i), metrics, size)));
                i += units;
                lineStart = i;
                lineWidth = 0f;
                breakEnd = breakAt = -1;
                continue;
            }

            if (IsCjk(cp) && i > lineStart && !NoBreakBefore(cp))
            {
                breakEnd = breakAt = i;
            }

            float advance = metrics.Advance(cp, size);
            if (lineWidth + advance > maxWidth && i > lineStart && cp != ' ')
            {
                if (breakAt > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakEnd - lineStart, Measure(text, lineStart, TrimEnd(text, lineStart, breakEnd), metrics, size)));
                    lineStart = breakAt;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                }

                lineWidth = Measure(text, lineStart, i, metrics, size);
                breakEnd = breakAt = -1;
            }

            if (cp == ' ')
            {
                breakEnd = i;
                breakAt = i + 1;
            }

            lineWidth += advance;
            i += units;
        }

        lines.Add(new TextLine(lineStart, text.Length - lineStart, Measure(text, lineStart, TrimEnd(text, lineStart, text.Length), metrics, size)));
    }

    /// <summary>The width of <paramref name="text"/> from <paramref name="start"/> to <paramref name="end"/> (exclusive).</summary>
    public static float Measure(string text, int start, int end, FontMetrics metrics, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        float width = 0f;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int units);
            width += metrics.Advance(cp, size);
            i += units;
        }

        return width;
    }

    /// <summary>The character at <paramref name="index"/>, joining a surrogate pair.</summary>
    public static int CodepointAt(string text, int index, out int units)
    {
        ArgumentNullException.ThrowIfNull(text);
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }

        units = 1;
        return c;
    }

    /// <summary>Ideographs, kana and full-width forms: a line may break before or after any of them.</summary>
    public static bool IsCjk(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    /// <summary>Closing punctuation, the long-vowel mark and small kana never start a line.</summary>
    public static bool NoBreakBefore(int cp) =>
        cp is '、' or '。' or '，' or '．' or '！' or '？' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or 'ー' or '・' or '：' or '；'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ'
            or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ';

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }
}
