namespace Engine.Tweening;

/// <summary>
/// The settings every tween shares. Each returns the tween as its own type, so a chain goes on
/// with what only that kind has: <c>fill.FillTo(1f, 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)</c>.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        return tween;
    }

    /// <summary>Waits this many seconds before starting; set it before the tween joins a sequence.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ThrowIfOwned();
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>True: real time, unaffected by the time scale; false: scaled time (the default).</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.UsesRealTime = realTime;
        return tween;
    }

    /// <summary>What the tween animates: its destruction stops the tween, and kill by target finds it.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Called once, when the tween reaches its end (not when it is killed).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called once when the tween stops for any reason, after the completion callback.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.KillCallback = callback;
        return tween;
    }
}
