using System.Globalization;
using System.Numerics;
using Engine.Drawing;
using Engine.Frame;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace SdkAdapter.Platform;

/// <summary>
/// The stand-in's full-window advert: a house advert of this game drawn above everything else
/// (every panel and floating message), with a countdown and a close button that appears once
/// closing is allowed. While shown it takes all pointer input and the keyboard, Escape closes it
/// when the close button would, and the program is paused as another activity in front of it
/// would pause it. One advert at a time.
/// </summary>
public sealed class AdLayer : IWorldService, IFrameStep, IWakeSource
{
    /// <summary>Drawing order of the advert: above the floating messages (20000001) and the banner.</summary>
    public const int SortingOrder = 20000020;

    private World? m_world;
    private SceneObject? m_root;
    private Text? m_title;
    private Text? m_countdown;
    private Text? m_note;
    private Text? m_tagline;
    private Text? m_badge;
    private Text? m_closeLabel;
    private RectTransform? m_picture;
    private SceneObject? m_closeButton;
    private FullScreenAd? m_ad;
    private double m_elapsed;
    private bool m_watched;

    public static AdLayer For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<AdLayer>();
    }

    /// <summary>The advert being shown, or null.</summary>
    public FullScreenAd? Showing => m_ad;

    /// <summary>Seconds of real time the advert has been shown.</summary>
    public double Elapsed => m_elapsed;

    /// <summary>True when the player may close the advert now.</summary>
    public bool CanClose => m_ad is not null && m_elapsed >= CloseAfter(m_ad);

    /// <summary>True once a rewarded advert has been watched to the end.</summary>
    public bool Watched => m_watched;

    /// <summary>The close button, present while shown; active once closing is allowed.</summary>
    public SceneObject? CloseButton => m_closeButton;

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.AddFrameStep(FramePhase.Input, this);
        world.AddWakeSource(this);
    }

    /// <summary>A shown advert counts down in every frame.</summary>
    public double NextWake(World world) => m_ad is null ? WakeTime.Never : WakeTime.NextFrame;

    /// <summary>Closes the advert as the close button does; false when nothing is shown or closing is not allowed yet.</summary>
    public bool Close()
    {
        if (m_ad is null || !CanClose)
        {
            return false;
        }

        FullScreenAd ad = m_ad;
        bool watched = m_watched;
        m_ad = null;
        m_root?.SetActive(false);
        m_world?.HoldPause(false);
        ad.Closed(watched);
        return true;
    }

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (m_ad is null)
        {
            return;
        }

        m_elapsed += world.Clock.UnscaledDeltaTime;
        if (m_ad.IsRewarded && !m_watched && m_elapsed >= StandIn.Settings.Watch)
        {
            m_watched = true;
            m_ad.Watched();
        }

        if (world.Input.IsKeyPressed(Key.Escape))
        {
            Close();
        }

        // The pointer is taken by the backdrop; the keys are taken here from the rest of the frame.
        world.Input.ConsumeKeys();
        Refresh(world);
    }

    /// <summary>Opens <paramref name="ad"/> over the window of the running host; false when one is already shown or no host runs.</summary>
    internal static bool TryOpen(FullScreenAd ad)
    {
        World? world = World.CurrentOrNull;
        if (world is null)
        {
            return false;
        }

        AdLayer layer = For(world);
        if (layer.m_ad is not null)
        {
            return false;
        }

        layer.Open(ad);
        return true;
    }

    private static double CloseAfter(FullScreenAd ad) =>
        ad.IsRewarded ? Math.Min(StandIn.Settings.Skip, StandIn.Settings.Watch) : StandIn.Settings.Close;

    private void Open(FullScreenAd ad)
    {
        World world = m_world!;
        m_root ??= Build(world);
        m_root.SetActive(true);
        m_ad = ad;
        m_elapsed = 0;
        m_watched = false;
        m_title!.Value = StandInArt.Say("title");
        world.HoldPause(true);
        Refresh(world);
    }

    private SceneObject Build(World world)
    {
        SceneObject root = StandInArt.RootCanvas(world, "[AdOverlay]", SortingOrder);

        // The backdrop is a pointer target over the whole window, so nothing below gets a touch.
        Image backdrop = StandInArt.Fill(root, "Backdrop", StandInArt.Backdrop, 0, 0, 1, 1);
        backdrop.RaycastTarget = true;

        SceneObject card = StandInArt.Fill(root, "Card", StandInArt.Card, 0.07f, 0.08f, 0.93f, 0.86f).SceneObject;
        m_title = StandInArt.Label(card, "Title", StandInArt.Ink, TextAnchor.MiddleCenter, 0.05f, 0.84f, 0.95f, 0.97f);
        m_tagline = StandInArt.Label(card, "Tagline", StandInArt.Accent, TextAnchor.MiddleCenter, 0.05f, 0.74f, 0.95f, 0.84f);
        m_tagline.Value = StandInArt.Say("ad_demo");

        SceneObject frame = StandInArt.Child(card, "Picture");
        StandInArt.DrawPicture(frame);
        m_picture = RectTransform.Of(frame);
        m_picture.AnchorMin = new Vector2(0.5f, 0.47f);
        m_picture.AnchorMax = m_picture.AnchorMin;
        m_picture.Pivot = new Vector2(0.5f, 0.5f);
        m_picture.AnchoredPosition = Vector2.Zero;

        m_countdown = StandInArt.Label(card, "Countdown", StandInArt.Ink, TextAnchor.MiddleCenter, 0.05f, 0.1f, 0.95f, 0.2f);
        m_note = StandInArt.Label(card, "Note", StandInArt.Heart, TextAnchor.MiddleCenter, 0.05f, 0.02f, 0.95f, 0.1f);
        m_badge = StandInArt.Label(root, "Badge", Color.White, TextAnchor.MiddleLeft, 0.07f, 0.87f, 0.6f, 0.93f);
        m_badge.Value = StandInArt.Say("ad_label");

        m_closeButton = StandInArt.Child(root, "Close");
        StandInArt.Place(m_closeButton, 0.66f, 0.875f, 0.93f, 0.955f);
        Image face = m_closeButton.AddComponent<Image>();
        face.Color = Color.White;
        Button button = m_closeButton.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => Close());
        m_closeLabel = StandInArt.Label(m_closeButton, "Label", StandInArt.Ink, TextAnchor.MiddleCenter, 0, 0, 1, 1);
        m_closeLabel.Value = StandInArt.Say("ad_close");
        return root;
    }

    private void Refresh(World world)
    {
        if (m_ad is null || m_root is null)
        {
            return;
        }

        float unit = Math.Min(world.ScreenWidth, world.ScreenHeight * 0.5625f);
        m_title!.FontSize = unit * 0.065f;
        m_countdown!.FontSize = unit * 0.06f;
        m_note!.FontSize = unit * 0.04f;
        m_tagline!.FontSize = unit * 0.045f;
        m_badge!.FontSize = unit * 0.04f;
        m_closeLabel!.FontSize = unit * 0.05f;

        // The picture stays square inside the card, whatever the window's shape.
        float side = Math.Min(world.ScreenWidth * 0.86f * 0.8f, world.ScreenHeight * 0.78f * 0.5f);
        m_picture!.SizeDelta = new Vector2(side, side);

        double closeAfter = CloseAfter(m_ad);
        m_closeButton!.SetActive(m_elapsed >= closeAfter);
        if (m_ad.IsRewarded)
        {
            double left = StandIn.Settings.Watch - m_elapsed;
            m_countdown.Value = m_watched ? StandInArt.Say("ad_reward") : StandInArt.Say("ad_reward_in", Seconds(left));
            m_note.Value = !m_watched && m_elapsed >= closeAfter ? StandInArt.Say("ad_noreward") : "";
        }
        else
        {
            double left = closeAfter - m_elapsed;
            m_countdown.Value = left > 0 ? StandInArt.Say("ad_close_in", Seconds(left)) : "";
            m_note.Value = "";
        }
    }

    private static string Seconds(double left) => Math.Max(1, (int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
}
