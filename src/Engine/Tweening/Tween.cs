using Engine.Diagnostics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// An animation driven by the world's clock in the tween phase of each frame: a value tween
/// (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them. Settings chain and keep the
/// tween's own type (<see cref="TweenSettings"/>):
/// <c>image.FadeTo(0f, 0.5f).SetEase(Ease.OutQuad).SetLoops(2).OnComplete(done)</c>. A tween whose target is
/// destroyed stops (silently in safe mode). A callback or setter that throws is logged and kills
/// the tween.
/// </summary>
public abstract class Tween
{
    private protected Tween(TweenRunner runner) => Runner = runner;

    /// <summary>What the tween animates; its destruction stops the tween. <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>Driven by real time, unaffected by the time scale.</summary>
    public bool UsesRealTime { get; internal set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds since the tween started, delay included.</summary>
    public double Elapsed { get; private set; }

    /// <summary>The length of one run: delay plus every loop.</summary>
    public virtual float TotalDuration => Delay + Duration;

    internal TweenRunner Runner { get; }

    /// <summary>Set when a sequence owns this tween and drives its time.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>Called once, when the tween reaches its end (not when it is killed).</summary>
    internal Action? CompleteCallback { get; set; }

    /// <summary>Called after every step that changed the value.</summary>
    internal Action? UpdateCallback { get; set; }

    /// <summary>Called once when the tween stops for any reason, after the completion callback.</summary>
    internal Action? KillCallback { get; set; }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Goto(TotalDuration);
            if (!IsActive)
            {
                return;
            }
        }

        Stop();
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Moves the tween by <paramref name="seconds"/>; false once it is no longer active.</summary>
    internal bool Step(double seconds)
    {
        if (!IsActive)
        {
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        Goto(Elapsed + seconds);
        return IsActive;
    }

    /// <summary>Brings the tween to <paramref name="elapsed"/> seconds from its start (forward only).</summary>
    internal void Goto(double elapsed)
    {
        if (!IsActive || IsComplete)
        {
            return;
        }

        if (IsTargetGone())
        {
            if (!Runner.SafeMode)
            {
                EngineLog.Error($"Tween of '{Target}': the target was destroyed while the tween ran; the tween is stopped.");
            }

            Stop();
            return;
        }

        Elapsed = elapsed;
        bool done = elapsed >= TotalDuration - 1e-6;
        try
        {
            if (elapsed >= Delay)
            {
                Apply(done ? Duration : (float)(elapsed - Delay), done);
                UpdateCallback?.Invoke();
            }

            if (done)
            {
                IsComplete = true;
                CompleteCallback?.Invoke();
                Stop();
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Error($"Tween of '{Target}' failed and is stopped: {ex}");
            Stop();
        }
    }

    /// <summary>Shows the state at <paramref name="time"/> seconds after the delay; <paramref name="end"/> on the last step.</summary>
    private protected abstract void Apply(float time, bool end);

    internal void ThrowIfOwned()
    {
        if (Owner is not null)
        {
            throw new InvalidOperationException("This tween belongs to a sequence; set its timing before adding it, and drive the sequence instead.");
        }
    }

    private bool IsTargetGone() => Target switch
    {
        Component c => c.IsDestroyRequested || c.SceneObject.IsDestroyRequested,
        SceneObject o => o.IsDestroyRequested,
        _ => false,
    };

    private void Stop()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        try
        {
            KillCallback?.Invoke();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Exception(ex);
        }
    }
}
