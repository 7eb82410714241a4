using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using VarnokFramework.Localisation;

namespace SdkAdapter.Platform;

/// <summary>
/// A banner of the stand-in SDK: once loaded, a strip of fixed height across the bottom of the
/// window (its <see cref="AdSize"/> height at the window's density), drawn above the panels and
/// below a full-window advert. Show and hide toggle it; each load pays one impression.
/// </summary>
public sealed class BannerView
{
    /// <summary>Drawing order of banners: above the floating messages (20000001), below <see cref="AdLayer.SortingOrder"/>.</summary>
    public const int SortingOrder = 20000010;

    private const long UsualPrice = 400;

    /// <summary>The strip's colour.</summary>
    public static Color StripColor => StandInArt.Strip;

    private readonly object m_lock = new();
    private SceneObject? m_root;
    private RectTransform? m_strip;
    private Text? m_text;
    private bool m_loaded;
    private bool m_visible = true;
    private bool m_destroyed;
    private int m_generation;
    private ResponseInfo? m_response;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(adSize);
        AdUnitId = adUnitId;
        Size = adSize;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True while the strip is drawn.</summary>
    public bool IsShowing => m_root is { ActiveSelf: true };

    /// <summary>Loads made so far (a test hook: a re-show must not load again).</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// The strip's height in window pixels. The window's density is that of the phone-shaped
    /// (9 : 16) column it holds, which the game's interface fills: in a tall window its width, in a
    /// wide one its height times 9/16. (Taken from the width alone, a wide window's strip grew
    /// over the game's controls.)
    /// </summary>
    public static float PixelHeight(AdSize size, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(size);
        float column = Math.Min(windowWidth, windowHeight * 9f / 16f);
        return size.Height * (column / AdSize.ScreenWidthDp);
    }

    public float GetHeightInPixels() => World.CurrentOrNull is { } w ? PixelHeight(Size, w.ScreenWidth, w.ScreenHeight) : Size.Height;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (m_lock)
        {
            if (m_destroyed)
            {
                return;
            }

            generation = ++m_generation;
            LoadCount++;
        }

        if (!StandIn.After(StandIn.Settings.Latency, () => FinishLoad(generation)))
        {
            FinishLoad(generation);
        }
    }

    public void Show()
    {
        m_visible = true;
        Apply();
    }

    public void Hide()
    {
        m_visible = false;
        Apply();
    }

    public void Destroy()
    {
        lock (m_lock)
        {
            m_destroyed = true;
            m_generation++;
        }

        m_root?.Destroy();
        m_root = null;
    }

    public ResponseInfo? GetResponseInfo()
    {
        lock (m_lock)
        {
            return m_response;
        }
    }

    /// <summary>Raises a paid event from the callback thread (each load does; tests may too).</summary>
    public void RaisePaid(AdValue? value) => StandIn.Callbacks.Post(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs { AdValue = value }));

    private void FinishLoad(int generation)
    {
        StandInSettings settings = StandIn.Settings;
        LoadAdError? error;
        lock (m_lock)
        {
            if (generation != m_generation || m_destroyed)
            {
                return;
            }

            error = StandIn.DrawLoadFault(settings);

            m_loaded |= error is null;
            m_response = error is null ? new ResponseInfo(MobileAds.HouseAdapterClass, Guid.NewGuid().ToString("N")) : m_response;
        }

        if (error is not null)
        {
            StandIn.Callbacks.Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { LoadAdError = error }));
            return;
        }

        Apply();
        StandIn.Callbacks.Post(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        StandIn.Callbacks.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        RaisePaid(new AdValue { Value = settings.Paid > 0 ? settings.Paid : UsualPrice, CurrencyCode = settings.Currency, Precision = PrecisionType.Estimated });
    }

    private void Apply()
    {
        World? world = World.CurrentOrNull;
        if (world is null || m_destroyed)
        {
            return;
        }

        bool show = m_visible && m_loaded;
        if (show && m_root is null)
        {
            Build(world);
        }

        if (m_root is null)
        {
            return;
        }

        m_root.SetActive(show);
        if (show)
        {
            Layout(world);
        }
    }

    private void Build(World world)
    {
        m_root = StandInArt.RootCanvas(world, "[AdBanner]", SortingOrder);
        Image strip = StandInArt.Fill(m_root, "Strip", StandInArt.Strip, 0, 0, 1, 0);
        strip.RaycastTarget = true;
        m_strip = strip.RectTransform;
        SceneObject heart = StandInArt.Child(strip.SceneObject, "Picture");
        StandInArt.Place(heart, 0.02f, 0.1f, 0.02f, 0.9f);
        StandInArt.DrawPicture(heart);
        m_text = StandInArt.Label(strip.SceneObject, "Text", Color.White, TextAnchor.MiddleLeft, 0.2f, 0, 0.98f, 1);
        // The strip speaks the game's language and follows a change of it.
        m_text.SceneObject.AddComponent<AutoTranslateText>().SetKeyValue("ad_banner", null);
        world.ScreenResized += w => Layout(w);
    }

    private void Layout(World world)
    {
        if (m_strip is null || m_text is null)
        {
            return;
        }

        float height = PixelHeight(Size, world.ScreenWidth, world.ScreenHeight);
        bool top = Position == AdPosition.Top;
        m_strip.AnchorMin = new System.Numerics.Vector2(0, top ? 1 : 0);
        m_strip.AnchorMax = new System.Numerics.Vector2(1, top ? 1 : 0);
        m_strip.Pivot = new System.Numerics.Vector2(0.5f, top ? 1 : 0);
        m_strip.AnchoredPosition = System.Numerics.Vector2.Zero;
        m_strip.SizeDelta = new System.Numerics.Vector2(0, height);
        RectTransform picture = RectTransform.Of(m_strip.SceneObject.FindChild("Picture")!);
        picture.SizeDelta = new System.Numerics.Vector2(height * 0.8f, 0);
        picture.Pivot = new System.Numerics.Vector2(0, 0.5f);
        m_text.FontSize = height * 0.3f;
    }
}
