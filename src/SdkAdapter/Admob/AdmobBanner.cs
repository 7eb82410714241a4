/*
 * Runs one bottom banner whose view is created lazily: ShowAd builds, wires and loads it when
 * there is none, and otherwise only makes it visible. HideAd keeps the view for reuse, while
 * DestroyAd drops it so that the next ShowAd starts again with a new load. Init must come first,
 * since the log lines and the view read the stored configuration.
 */
using SdkAdapter.Ads;
using SdkAdapter.Platform;

namespace SdkAdapter.Admob;

/// <summary>A banner AdMob unit: its view is made and loaded on the first show and kept; hide and show toggle it.</summary>
public sealed class AdmobBanner : BaseAd
{
    private BannerView? m_BannerView;

    public AdmobBanner()
    {
        m_TryReloadMax = 3;
    }

    public BannerView? bannerView => m_BannerView;

    public override void Init(AdConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_Config = config;
        AdsMgr.S.Log($"init ad config: {Names}");
    }

    /// <summary>Banners load on their first show.</summary>
    public override void LoadAd() => AdsMgr.S.Log($"load ad: {Names}");

    /// <summary>
    /// True even before any load, because ShowAd does the loading itself.
    /// </summary>
    public override bool IsReady() => true;

    public override void ShowAd()
    {
        AdsMgr.S.Log($"show ad: {Names}");
        if (m_BannerView is null)
        {
            AdSize size = AdSize.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
            AdsMgr.S.Log("banner_size:" + size.Height);
            // Handlers are attached before LoadAd so that no load result can arrive unheard.
            m_BannerView = new BannerView(m_Config.adUnit, size, AdPosition.Bottom);
            m_BannerView.OnAdLoaded += (_, _) => AdsMgr.S.Log($"{m_Config.platform} {m_Config.adType} load success!");
            m_BannerView.OnAdFailedToLoad += (_, _) => AdsMgr.S.Log($"{m_Config.platform} {m_Config.adType} load failed!");
            m_BannerView.OnAdOpening += (_, _) => AdsMgr.S.Log($"{m_Config.platform} {m_Config.adType} show!");
            m_BannerView.OnPaidEvent += OnPaid;
            loadCount++;
            m_BannerView.LoadAd(new AdRequest());
        }

        // Called without waiting for the load requested above.
        m_BannerView.Show();
    }

    public override void HideAd()
    {
        AdsMgr.S.Log($"hide ad :m_Config.adType={m_Config.adType},m_Config.adUnit={m_Config.adUnit}");
        m_BannerView?.Hide();
    }

    public override void DestroyAd()
    {
        m_BannerView?.Destroy();
        // Null is what tells ShowAd to build a new view.
        m_BannerView = null;
    }

    private string Names => $"{m_Config.platform} {m_Config.adType} {m_Config.adUnit}";

    /// <summary>
    /// The view may be gone by the time a payment is reported; the response info is then passed as
    /// null.
    /// </summary>
    private void OnPaid(object? sender, AdValueEventArgs e) => ReportPaid(m_BannerView?.GetResponseInfo(), e, "Banner", prefixedLog: true);
}
