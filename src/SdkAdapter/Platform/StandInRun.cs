using Engine.Scene;

namespace SdkAdapter.Platform;

/// <summary>
/// The stand-ins' settings and seeded draws for one world. The program offers one made from its
/// <c>--ads</c> option (<c>world.ProvideService(new StandInRun(settings))</c>); a world offered
/// none gets <see cref="StandInSettings.Default"/> on first use. The settings may be replaced while
/// the world runs (a test's fill coming back); each replacement starts the draws again from its seed.
/// </summary>
public sealed class StandInRun
{
    private readonly object m_lock = new();
    private StandInSettings m_settings;
    private Random m_random;

    public StandInRun()
        : this(StandInSettings.Default)
    {
    }

    public StandInRun(StandInSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        m_settings = settings;
        m_random = new Random(settings.Seed);
    }

    public static StandInRun For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<StandInRun>();
    }

    public StandInSettings Settings
    {
        get
        {
            lock (m_lock)
            {
                return m_settings;
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (m_lock)
            {
                m_settings = value;
                m_random = new Random(value.Seed);
            }
        }
    }

    /// <summary>True with probability <paramref name="share"/>.</summary>
    internal bool Chance(double share)
    {
        if (share <= 0)
        {
            return false;
        }

        if (share >= 1)
        {
            return true;
        }

        lock (m_lock)
        {
            return m_random.NextDouble() < share;
        }
    }
}
