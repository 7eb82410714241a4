/*
 * Turns linear progress into the weight a value tween passes to its lerp function. Tweener calls
 * Evaluate on each step it applies, with the tween's Ease and Overshoot. Evaluate settles both
 * ends first, then picks one formula, and leaves the piecewise back and bounce curves to private
 * helpers. Everything is a pure function of its arguments, so calls need no order.
 */
namespace Engine.Tweening;

/// <summary>The easing formulas: progress 0 to 1 in, eased progress out (0 at 0 and 1 at 1).</summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Only the ends are pinned: between them the back and elastic curves leave the 0 to 1 range,
    /// so setters and lerp functions must cope with weights such as 1.1 or -0.1.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // The exponential and elastic formulas only come near their ends: InExpo would give 2^-10,
        // about 0.001, at 0. Returning early makes a tween start and finish exactly on its values.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        const float Pi = MathF.PI;
        float s = overshoot;
        // InOut curves join two halves at 0.5: InOutQuad gives 2 * 0.25 = 0.5 there from either
        // side. An unlisted ease falls back to linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * Pi / 2f),
            Ease.OutSine => MathF.Sin(t * Pi / 2f),
            Ease.InOutSine => -(MathF.Cos(Pi * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - MathF.Pow(1f - t, 4f),
            Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 4f) / 2f),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => 1f - MathF.Pow(1f - t, 5f),
            Ease.InOutQuint => t < 0.5f ? 16f * t * t * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 5f) / 2f),
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * t, 2f))) / 2f
                : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f,
            Ease.InBack => ((s + 1f) * t * t * t) - (s * t * t),
            Ease.OutBack => 1f + ((s + 1f) * MathF.Pow(t - 1f, 3f)) + (s * MathF.Pow(t - 1f, 2f)),
            Ease.InOutBack => InOutBack(t, s),
            Ease.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * (2f * Pi / 3f)),
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * Pi / 3f))) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * (2f * Pi / 4.5f))) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * (2f * Pi / 4.5f)) / 2f) + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    /// <summary>
    /// Both halves give 0.5 at t = 0.5 whatever the overshoot, so the curve has no jump.
    /// </summary>
    private static float InOutBack(float t, float s)
    {
        float c = s * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * (((c + 1f) * 2f * t) - c) / 2f
            : ((MathF.Pow((2f * t) - 2f, 2f) * (((c + 1f) * ((t * 2f) - 2f)) + c)) + 2f) / 2f;
    }

    /// <summary>
    /// Four parabolas that meet at 1, where the value hits the end and bounces off. N equals D
    /// squared, so the first reaches 1 at t = 1 / D.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float N = 7.5625f;
        const float D = 2.75f;
        if (t < 1f / D)
        {
            return N * t * t;
        }

        if (t < 2f / D)
        {
            // Centres the parabola on its low point: at t = 1.5 / 2.75 the result is 0.75, and at
            // both edges 0.25 + 0.75 = 1.
            t -= 1.5f / D;
            return (N * t * t) + 0.75f;
        }

        if (t < 2.5f / D)
        {
            t -= 2.25f / D;
            return (N * t * t) + 0.9375f;
        }

        t -= 2.625f / D;
        return (N * t * t) + 0.984375f;
    }
}
