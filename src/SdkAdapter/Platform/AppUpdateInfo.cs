/*
 * Wraps the store's offer and decides which update kinds it permits; AppUpdateManager.StartUpdate
 * turns a refusal into ErrorUpdateNotAllowed.
 */
namespace SdkAdapter.Platform;

/// <summary>What the store says about an update: which kinds it allows.</summary>
public sealed class AppUpdateInfo
{
    private readonly UpdateOffer m_offer;

    internal AppUpdateInfo(UpdateOffer offer)
    {
        m_offer = offer;
    }

    public bool UpdateAvailable => m_offer != UpdateOffer.None;

    public bool IsUpdateTypeAllowed(AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Both permits either kind and None neither; an offer of Flexible gives true for flexible
        // options, false for immediate ones.
        return options.AppUpdateType switch
        {
            AppUpdateType.Flexible => m_offer is UpdateOffer.Flexible or UpdateOffer.Both,
            _ => m_offer is UpdateOffer.Immediate or UpdateOffer.Both,
        };
    }
}
