namespace Engine.InputSystem;

/// <summary>
/// Key repeat for a backend whose library reports none: after a key has been held for
/// <see cref="Delay"/> seconds it repeats <see cref="Rate"/> times a second until it is released.
/// As a desktop keyboard does, only the key pressed last repeats, and modifiers and locks never do.
/// The backend tells it of presses and releases and polls it with its own clock.
/// </summary>
public sealed class KeyRepeater
{
    /// <summary>The most repeats one poll sends, so a long stall (a window being dragged) does not fire a burst.</summary>
    public const int MaxRepeatsPerPoll = 4;

    private Key m_key = Key.None;
    private double m_next;

    /// <summary>Seconds a key is held before it first repeats.</summary>
    public double Delay { get; init; } = 0.4;

    /// <summary>Repeats a second once it repeats.</summary>
    public double Rate { get; init; } = 30.0;

    /// <summary>The key that repeats while held; None when none does.</summary>
    public Key Repeating => m_key;

    /// <summary>A key went down at <paramref name="now"/> (seconds on the backend's clock).</summary>
    public void Press(Key key, double now)
    {
        if (IsModifierOrLock(key))
        {
            return;
        }

        m_key = key;
        m_next = now + Delay;
    }

    /// <summary>A key went up; the key that was repeating stops.</summary>
    public void Release(Key key)
    {
        if (key == m_key)
        {
            m_key = Key.None;
        }
    }

    /// <summary>Queues the repeats that fell due by <paramref name="now"/>.</summary>
    public void Poll(double now, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (m_key == Key.None || now < m_next)
        {
            return;
        }

        double interval = 1.0 / Rate;
        int sent = 0;
        while (now >= m_next && sent < MaxRepeatsPerPoll)
        {
            input.Enqueue(InputEvent.KeyRepeat(m_key));
            m_next += interval;
            sent++;
        }

        // Left behind by a stall: go on from now rather than catch up.
        if (now >= m_next)
        {
            m_next = now + interval;
        }
    }

    private static bool IsModifierOrLock(Key key) => key is Key.None or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl
        or Key.LeftAlt or Key.RightAlt or Key.LeftSuper or Key.RightSuper or Key.CapsLock or Key.NumLock or Key.ScrollLock;
}
