using System.Globalization;
using System.Numerics;
using Engine.Frame;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using VarnokFramework.UI;

namespace App.Board;

/// <summary>
/// Opens the level panel on a level and names it in the title. In a portrait window the title and
/// the strip of buttons stand in two rows above the board; in a landscape one the board and its
/// clues reach up to the frame's bar, so the buttons and then the title share one row at the bar's
/// left end, clear of the clues below and of the settings at the bar's right end.
/// </summary>
public sealed class BoardSandbox : Behaviour
{
    /// <summary>The buttons' size and the gaps round them in a landscape window, in canvas units.</summary>
    public const float BarButtonWidth = 220f;

    public const float BarButtonHeight = 90f;

    public const float BarGap = 20f;

    private readonly List<RectTransform> m_buttons = [];
    private Place[] m_portrait = [];
    private (int Width, int Height) m_arranged;

    public Text? Title { get; set; }

    public int Level { get; private set; }

    /// <summary>True while the window is wider than tall and the buttons stand in the bar.</summary>
    public bool InBar { get; private set; }

    /// <summary>The strip of buttons, left to right.</summary>
    public IReadOnlyList<RectTransform> Buttons => m_buttons;

    /// <summary>Scene building: a button of the strip, in its portrait place.</summary>
    public void AddButton(RectTransform button)
    {
        ArgumentNullException.ThrowIfNull(button);
        m_buttons.Add(button);
    }

    /// <summary>A new game of <paramref name="level"/>, kept inside the levels the store has.</summary>
    public void Open(int level)
    {
        int max = Math.Max(1, LevelMgr.S.levelCount);
        Level = Math.Clamp(level, 1, max);
        UserData user = SaveDataMgr.S.GetUserData();
        user.CurrentLevel = Level;
        user.SetDataDirty();

        // An open level panel takes the new request as a new start.
        UIMgr.S!.OpenPanel(UIID.LevelPanel, Level, false);
        if (Title is not null)
        {
            Title.Value = string.Format(CultureInfo.InvariantCulture, "Level {0} of {1}", Level, max);
        }
    }

    // Lays out again in a frame that a resize wakes; it never needs a frame of its own.
    protected override double NextWork => WakeTime.Never;

    protected override void LateUpdate() => Arrange();

    private void Arrange()
    {
        World world = SceneObject.World;
        if ((world.ScreenWidth, world.ScreenHeight) == m_arranged)
        {
            return;
        }

        // The places the scene was built with are the portrait layout, restored whenever the window turns back.
        if (m_arranged == default)
        {
            m_portrait = [.. m_buttons.Select(b => new Place(b, b.AnchoredPosition, b.SizeDelta, null)), .. Title is null ? [] : new[] { new Place(Title.RectTransform, Title.RectTransform.AnchoredPosition, Title.RectTransform.SizeDelta, Title) }];
        }

        m_arranged = (world.ScreenWidth, world.ScreenHeight);
        foreach (Place place in m_portrait)
        {
            place.Restore();
        }

        // Landscape: the canvas spans the window at the column's scale (matched to the height, as
        // the letterboxed column is), so the bar can reach the window's left edge. The canvas is
        // scaled for this window in the layout step, after this one: bring it forward.
        InBar = world.ScreenWidth > world.ScreenHeight;
        if (SceneObject.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.MatchWidthOrHeight = InBar ? 1f : 0f;
        }

        UiSystem.For(world).UpdateLayout();
        if (!InBar)
        {
            return;
        }

        // Along the band the level panel keeps free above the board.
        float x = BarGap;
        float y = (LevelPanelLayout.TopReserve - BarButtonHeight) / 2f;
        foreach (RectTransform button in m_buttons)
        {
            button.AnchoredPosition = new Vector2(x, -y);
            button.SizeDelta = new Vector2(BarButtonWidth, BarButtonHeight);
            x += BarButtonWidth + BarGap;
        }

        if (Title is not null)
        {
            RectTransform title = Title.RectTransform;
            title.AnchoredPosition = new Vector2(x + BarGap, -y);
            title.SizeDelta = new Vector2(title.SizeDelta.X, BarButtonHeight);
            Title.Alignment = TextAnchor.MiddleLeft;
        }
    }

    private readonly record struct Place(RectTransform Rect, Vector2 Position, Vector2 Size, Text? Text)
    {
        private readonly TextAnchor m_alignment = Text?.Alignment ?? TextAnchor.UpperLeft;

        public void Restore()
        {
            Rect.AnchoredPosition = Position;
            Rect.SizeDelta = Size;
            Text?.Alignment = m_alignment;
        }
    }
}
