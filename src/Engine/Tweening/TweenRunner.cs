using System.Numerics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// Runs a world's tweens in the tween phase of each frame, on scaled or real time as each asks.
/// Tweens made during a frame join the run after the tweens that were already running.
/// </summary>
public sealed class TweenRunner : IWorldService, IFrameStep, IWakeSource
{
    private readonly List<Tween> m_running = [];
    private World? m_world;

    /// <summary>A tween whose target was destroyed stops silently; off, it stops with an error line.</summary>
    public bool SafeMode { get; set; }

    /// <summary>Tweens running on their own (not inside a sequence).</summary>
    public int Count => m_running.Count(static t => t.Owner is null);

    public static TweenRunner For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Tweens;
    }

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.AddFrameStep(FramePhase.Tweens, this);
        world.AddWakeSource(this);
    }

    /// <summary>A tween that plays (its delay included) animates in the next frame; paused ones wait for Play.</summary>
    public double NextWake(World world)
    {
        for (int i = 0; i < m_running.Count; i++)
        {
            if (m_running[i] is { IsActive: true, IsPaused: false })
            {
                return WakeTime.NextFrame;
            }
        }

        return WakeTime.Never;
    }

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        var tween = new Tweener<T>(this, getter, setter, end, duration, lerp);
        m_running.Add(tween);
        return tween;
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, Tweens.LerpColor);

    public Sequence Sequence()
    {
        var sequence = new Sequence(this);
        m_running.Add(sequence);
        return sequence;
    }

    /// <summary>Stops every tween of <paramref name="target"/>; the number stopped.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < m_running.Count; i++)
        {
            Tween t = m_running[i];
            if (t.IsActive && Equals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < m_running.Count; i++)
        {
            m_running[i].Kill(complete);
        }
    }

    internal TweenRunner()
    {
    }

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Clock clock = world.Clock;

        // Tweens started by callbacks are appended and wait for the next frame.
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = m_running[i];
            if (t.Owner is null)
            {
                t.Step(t.UsesRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
        }

        m_running.RemoveAll(static t => !t.IsActive || t.Owner is not null);
    }


    internal World? World => m_world;
}
