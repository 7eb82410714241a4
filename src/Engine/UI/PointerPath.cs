using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// The straight way a pointer took between two of its reports, as points at most a pixel apart
/// along either axis: a mouse reports a quick move as one jump, and testing each point finds every
/// widget a pixel or more across that the pointer passed over, in order. A move of a pixel or less,
/// or one longer than <see cref="MaxPixels"/> (a report gone wrong), is a single step to its end.
/// </summary>
public readonly struct PointerPath
{
    /// <summary>The longest move, in pixels, that is walked point by point.</summary>
    public const float MaxPixels = 16384f;

    private readonly Vector2 m_from;
    private readonly Vector2 m_to;

    public PointerPath(Vector2 from, Vector2 to)
    {
        m_from = from;
        m_to = to;
        float span = MathF.Max(MathF.Abs(to.X - from.X), MathF.Abs(to.Y - from.Y));
        Steps = span is > 1f and <= MaxPixels ? (int)MathF.Ceiling(span) : 1;
    }

    /// <summary>The points after the start; point <see cref="Steps"/> is the end.</summary>
    public int Steps { get; }

    /// <summary>Point <paramref name="step"/>, from 0 (the start) to <see cref="Steps"/> (the end).</summary>
    public Vector2 this[int step] => step >= Steps ? m_to : Vector2.Lerp(m_from, m_to, step / (float)Steps);

    /// <summary>
    /// The box from point <paramref name="step"/> to the end, a pixel wider all round, for
    /// <see cref="UiSystem.NarrowHits"/>.
    /// </summary>
    public RectF RestFrom(int step)
    {
        Vector2 a = this[step];
        Vector2 min = Vector2.Min(a, m_to) - Vector2.One;
        Vector2 size = Vector2.Abs(m_to - a) + new Vector2(2f, 2f);
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}
