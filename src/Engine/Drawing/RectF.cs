/*
 * Keeps a corner and a size, and derives edges, centre, hit test and overlap from them.
 */
using System.Numerics;

namespace Engine.Drawing;

/// <summary>An axis-aligned rectangle in pixels, origin top left, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// Right and bottom edges are excluded, so a zero-sized rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectF Intersect(RectF other)
    {
        float x = Math.Max(X, other.X);
        float y = Math.Max(Y, other.Y);
        float r = Math.Min(Right, other.Right);
        float b = Math.Min(Bottom, other.Bottom);
        // Clamped for disjoint inputs: x spans 0–10 and 20–30 give width 0, not -10.
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
