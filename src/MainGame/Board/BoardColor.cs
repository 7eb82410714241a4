using Engine.Drawing;

namespace MainGame.Board;

/// <summary>The board's colours are given as fractions; the engine stores bytes.</summary>
internal static class BoardColor
{
    public static Color Of(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
