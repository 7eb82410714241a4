/*
 * Polls the advert manager each frame until it reports itself started, then makes the buttons once
 * from the places it holds. A click goes to ShowReward, ShowInter or a banner call, and each
 * leaves one sentence in m_last instead of writing to the screen. Refresh later turns that
 * sentence, the manager's counters and the analytics log into the three text blocks.
 * AdsScene.Build assigns the canvas and the texts after adding the component, so a missing one is
 * skipped rather than treated as an error.
 */
using System.Globalization;
using System.Text;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using SdkAdapter.Admob;
using SdkAdapter.Ads;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework.UI;

namespace App.Scenes;

/// <summary>Drives the adverts sandbox: makes a button per kind and place once the adverts have started, and shows their state.</summary>
public sealed class AdsSandbox : Behaviour
{
    /// <summary>Lines of each service shown.</summary>
    public const int LinesShown = 3;

    private static readonly Color s_reward = Palette.Filled;
    private static readonly Color s_inter = Color.FromHex("#6A4FB3");
    private static readonly Color s_banner = Color.FromHex("#1F7A5A");
    /// <summary>
    /// The array's order is the order of the blocks in the analytics text.
    /// </summary>
    private static readonly string[] s_services = [AnalyticsLog.Firebase, AnalyticsLog.Facebook, AnalyticsLog.Adjust, AnalyticsLog.Crashlytics];

    /// <summary>
    /// Shared by the units and analytics texts, so each clears it before writing.
    /// </summary>
    private readonly StringBuilder m_text = new();
    private bool m_built;
    private int m_rewards;
    private string m_last = "Nothing shown yet.";

    public RectTransform? Canvas { get; set; }

    public Text? Status { get; set; }

    public Text? Units { get; set; }

    public Text? Analytics { get; set; }

    /// <summary>What the last show did, as shown.</summary>
    public string Last => m_last;

    /// <summary>Rewards earned so far.</summary>
    public int Rewards => m_rewards;

    protected override void Update()
    {
        // The services start in a routine that spans frames, so the places are read only once the
        // manager is ready. The flag keeps a second set of buttons from being laid over the first;
        // a place added later gets no button.
        if (!m_built && AdsMgr.S.inited && Canvas is not null)
        {
            BuildButtons(Canvas);
            m_built = true;
        }

        // A few times a second is enough for a person to read.
        if (SceneObject.World.Clock.FrameCount % 10 == 0)
        {
            Refresh();
        }
    }

    private void BuildButtons(RectTransform canvas)
    {
        // One counter runs through all the loops, since AddButton derives both the grid cell and
        // the object's name from it. Slot 3, for example, lands in the right column of the second
        // row, at x 555 and y 380.
        int slot = 0;
        foreach (string place in AdsMgr.S.rewards.Keys)
        {
            // The loop variable is new in each pass, so each handler keeps its own place.
            AdsScene.AddButton(canvas, slot++, "Reward at " + place, s_reward, () => ShowReward(place));
        }

        foreach (string place in AdsMgr.S.inters.Keys)
        {
            AdsScene.AddButton(canvas, slot++, "Interstitial at " + place, s_inter, () => ShowInter(place));
        }

        foreach (string place in AdsMgr.S.banners.Keys)
        {
            AdsScene.AddButton(canvas, slot++, "Banner at " + place, s_banner, () =>
            {
                AdsMgr.S.ShowBanner(place);
                m_last = "Banner shown at " + place + ".";
            });
        }

        AdsScene.AddButton(canvas, slot, "Hide banner", s_banner, () =>
        {
            AdsMgr.S.HideBanner();
            m_last = "Banner hidden.";
        });
    }

    private void ShowReward(string place)
    {
        // Asked first so that an advert not yet loaded gets a different message from one that was
        // ready and failed to show.
        if (!AdsMgr.S.IsAdReady(AdType.Reward, place))
        {
            m_last = "No rewarded advert ready at " + place + ": the game opens its waiting panel.";
            return;
        }

        bool shown = AdsMgr.S.ShowReward(place, earned =>
        {
            // Only a close that reports the reward as earned raises the count.
            m_rewards += earned ? 1 : 0;
            m_last = earned ? "Reward earned: one heart." : "Closed without the reward.";
        });
        // This text stands until the callback replaces it with the outcome.
        m_last = shown ? "Rewarded advert at " + place + "..." : "The rewarded advert did not show.";
    }

    private void ShowInter(string place)
    {
        m_last = AdsMgr.S.ShowInter(place) ? "Interstitial at " + place + "..." : "No interstitial ready at " + place + ".";
    }

    private void Refresh()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        StandInSettings settings = StandIn.Settings;
        if (Status is not null)
        {
            string firebase = FirebaseMgr.S.ready ? "ready" : "not ready";
            Status.Value = string.Create(c, $"fill {settings.Fill:0.##}   latency {settings.Latency:0.##} s   fail-load {settings.FailLoad:0.##}   fail-show {settings.FailShow:0.##}\nreward earned {(settings.Earn == RewardTiming.BeforeClose ? "before" : "after")} the close   Firebase {firebase}");
        }

        if (Units is not null)
        {
            m_text.Clear();
            m_text.Append(c, $"Revenue so far: {AdsMgr.S.ltv:0.000000} {settings.Currency}   rewards earned: {m_rewards}\n{m_last}\n\n");
            m_text.Append("place     unit                        prio  state      loads  reloads\n");
            AppendUnits(AdsMgr.S.rewards, c);
            AppendUnits(AdsMgr.S.inters, c);
            AppendUnits(AdsMgr.S.banners, c);
            Units.Value = m_text.ToString();
        }

        if (Analytics is not null)
        {
            m_text.Clear();
            foreach (string service in s_services)
            {
                // The heading is written even when the service has no lines yet.
                m_text.Append(service).Append('\n');
                IReadOnlyList<AnalyticsLine> lines = AnalyticsLog.Recent(service);
                // Starts at the last three entries: with 5 lines it begins at index 2, and with 2
                // lines the lower bound of 0 shows both.
                for (int i = Math.Max(0, lines.Count - LinesShown); i < lines.Count; i++)
                {
                    m_text.Append("  ").Append(Describe(lines[i])).Append('\n');
                }
            }

            Analytics.Value = m_text.ToString();
        }
    }

    private void AppendUnits(IReadOnlyDictionary<string, List<BaseAd>> map, CultureInfo c)
    {
        foreach (KeyValuePair<string, List<BaseAd>> place in map)
        {
            foreach (BaseAd unit in place.Value)
            {
                // Banners are tested first because their state is whether the view is showing, and
                // a view not yet made counts as hidden. For other units, ready wins over loading.
                string state = unit is AdmobBanner b ? (b.bannerView?.IsShowing == true ? "showing" : "hidden")
                    : unit.readyState ? "ready" : unit.isLoading ? "loading" : "not ready";
                string id = unit.adConfig.adUnit;
                // Keeps the end of a long id: 38 characters become the ellipsis plus the last 19,
                // which is 20 in all and fits the 21-wide column.
                id = id.Length > 20 ? "…" + id[^19..] : id;
                m_text.Append(c, $"{place.Key,-9} {id,-21} {unit.adConfig.priority,4}  {state,-10} {unit.loadCount,5}  {unit.tryReloadCount,7}\n");
            }
        }
    }

    private static string Describe(AnalyticsLine line)
    {
        string text = line.Time.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + line.Name;
        if (line.Params is { Count: > 0 } p)
        {
            // The fixed format keeps small amounts out of exponent notation: 0.00001 prints as
            // such, not as 1E-05.
            text += " " + string.Join(", ", p.Select(kv => kv.Key + "=" + (kv.Value is double d ? d.ToString("0.######", CultureInfo.InvariantCulture) : Convert.ToString(kv.Value, CultureInfo.InvariantCulture))));
        }

        // The cut text is 63 characters plus the ellipsis, so no line exceeds 64.
        return text.Length > 64 ? text[..63] + "…" : text;
    }
}
