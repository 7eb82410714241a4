using System.Numerics;
using Engine.Drawing;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// The tween library's entry points, on the current world's <see cref="TweenRunner"/>: float,
/// vector and colour tweens over a getter and a setter, sequences, kill by target, and the
/// start-up settings.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static TweenRunner Runner => TweenRunner.For(World.Current);

    /// <summary>
    /// Start-up setting of safe mode (a tween whose target was destroyed stops silently). Tweens
    /// are never recycled, so a tween a caller holds stays valid, and the library logs errors only.
    /// </summary>
    public static void Init(bool safeMode) => Runner.SafeMode = safeMode;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Runner.To(getter, setter, end, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Runner.To(getter, setter, end, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Runner.To(getter, setter, end, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Runner.To(getter, setter, end, duration);

    public static Sequence Sequence() => Runner.Sequence();

    /// <summary>Stops every tween of <paramref name="target"/>; the number stopped.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static Color LerpColor(Color a, Color b, float t)
    {
        static byte Mix(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + ((y - x) * t)), 0f, 255f);
        return new Color(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }
}
