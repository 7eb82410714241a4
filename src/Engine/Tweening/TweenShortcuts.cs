/*
 * Extension methods that start a ready-made tween on a property of a component or on a material
 * value. Each checks its arguments, picks a runner, and hands it a getter and a setter that
 * capture the object, so the tween runs from the next tween phase without a further call. Setting
 * the object as the target lets KillTweens find the tween later, and lets a component's
 * destruction stop it. The start value is read on the first applied step, not when the method is
 * called, so a delayed tween starts from whatever the property holds by then.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of the interface's usual values: fades, colours, moves, scales, fills and material values.</summary>
public static class TweenShortcuts
{
    public static Tweener<float> FadeTo(this AlphaGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return RunnerOf(group).To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);
    }

    /// <summary>Fades the colour's alpha of an image, raw image or text.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        // Alpha runs from 0 to 1 here but is stored as a byte, so 0.5 becomes 128. The clamp keeps
        // an overshooting ease from wrapping the byte: 1.1 gives 280, held at 255. The colour is
        // read afresh on each step, so changes made meanwhile to red, green and blue survive.
        return RunnerOf(graphic)
            .To(() => graphic.Color.A / 255f, a => graphic.Color = graphic.Color with { A = (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f) }, alpha, duration)
            .SetTarget(graphic);
    }

    /// <summary>
    /// Writes all four channels, alpha included, so while it runs together with FadeTo on the same
    /// graphic, the one stepped last decides the alpha.
    /// </summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return RunnerOf(graphic).To(() => graphic.Color, c => graphic.Color = c, color, duration).SetTarget(graphic);
    }

    /// <summary>Moves the pivot to a world position.</summary>
    public static Tweener<Vector3> MoveTo(this RectTransform rect, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return RunnerOf(rect).To(() => rect.Position, p => rect.Position = p, position, duration).SetTarget(rect);
    }

    public static Tweener<Vector3> LocalMoveTo(this RectTransform rect, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return RunnerOf(rect).To(() => rect.LocalPosition, p => rect.LocalPosition = p, position, duration).SetTarget(rect);
    }

    /// <summary>
    /// Starting a second tween on the same property does not stop the first; both keep writing
    /// until they end, so kill the old one when replacing it.
    /// </summary>
    public static Tweener<Vector2> AnchorPosTo(this RectTransform rect, Vector2 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return RunnerOf(rect).To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration).SetTarget(rect);
    }

    public static Tweener<Vector3> ScaleTo(this RectTransform rect, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return RunnerOf(rect).To(() => rect.LocalScale, s => rect.LocalScale = s, scale, duration).SetTarget(rect);
    }

    public static Tweener<Vector3> ScaleTo(this RectTransform rect, float scale, float duration) => rect.ScaleTo(new Vector3(scale, scale, scale), duration);

    /// <summary>
    /// Interpolates the plain number and does not look for the shorter way round: from 350 to 10 it
    /// turns back through 180.
    /// </summary>
    public static Tweener<float> RotateTo(this RectTransform rect, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return RunnerOf(rect).To(() => rect.LocalRotation, r => rect.LocalRotation = r, degrees, duration).SetTarget(rect);
    }

    public static Tweener<float> FillTo(this Image image, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return RunnerOf(image).To(() => image.FillAmount, f => image.FillAmount = f, amount, duration).SetTarget(image);
    }

    /// <summary>Tweens a named value of a material (the circular wipe's radius, for one).</summary>
    public static Tweener<float> FloatTo(this Material material, string name, float value, float duration)
    {
        // No component leads to a world here, so the tween goes to the current world's runner, and
        // killing it by material has to go through that same runner.
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(name);
        return Tweens.Runner.To(() => material.GetFloat(name), v => material.SetFloat(name, v), value, duration).SetTarget(material);
    }

    /// <summary>Stops every tween of this component.</summary>
    public static int KillTweens(this Component component, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(component);
        // Matches only tweens whose target equals this component, not those of its neighbours on
        // the same scene object. With complete set, each jumps to its end value first.
        return TweenRunner.For(component.SceneObject.World).Kill(component, complete);
    }

    /// <summary>
    /// Uses the component's own world, which need not be the current one, so the tween follows that
    /// world's clock.
    /// </summary>
    private static TweenRunner RunnerOf(Component component) => TweenRunner.For(component.SceneObject.World);
}
