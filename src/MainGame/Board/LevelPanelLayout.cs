using System.Numerics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace MainGame.Board;

/// <summary>
/// Lays the level panel out for its window. A portrait window keeps the template's column; a
/// landscape one widens the panel over the whole window (it is as tall as the window already),
/// lets the board and its clues take the height between the frame's bar and the banner, and
/// stands the hearts, the mode switches and the hint in a column beside it. At every size the
/// board's scale is trimmed so cells stand a whole number of pixels apart, and the board is
/// moved to a fixed fraction of a pixel, so every grid line of a kind is drawn the same width.
/// </summary>
[ComponentName("MainGame.LevelPanelLayout")]
public sealed class LevelPanelLayout : Behaviour
{
    /// <summary>Canvas units kept free at the top for the frame's bar (level number, back, settings).</summary>
    public const float TopReserve = 200f;

    /// <summary>Canvas units kept free at the top during the tutorial, whose text box stands below the bar.</summary>
    public const float GuideTopReserve = 480f;

    /// <summary>Canvas units kept free at the bottom for the banner strip.</summary>
    public const float BottomReserve = 170f;

    /// <summary>The width of the controls' column beside the board, and the gaps round them.</summary>
    public const float ControlsWidth = 420f;

    public const float Gap = 80f;

    /// <summary>The height of the controls' column (hearts, switches, hint) at the template's size.</summary>
    public const float ControlsHeight = 560f;

    /// <summary>How much the controls may grow where a landscape window leaves them room.</summary>
    public const float MaxControlsScale = 1.5f;

    /// <summary>The smallest font size, in window pixels, clue numbers are drawn at where there is room.</summary>
    public const float MinCluePixels = 12f;

    /// <summary>How much clue numbers may grow over their template size on a small board.</summary>
    public const float MaxNumScale = 2f;

    // Pixels kept between a portrait board's grown clues and the window's edge or the bar.
    private const float EdgeRoom = 3f;

    // Where the cells' left and top edges fall inside a pixel: away from a half, so a rounding
    // of the drawn rectangles never tips one cell's edge a pixel further than its neighbour's.
    private const float EdgeFraction = 0.25f;

    [SerializeField]
    private LevelPanel? _panel;

    [SerializeField]
    private RectTransform? _boards;

    [SerializeField]
    private RectTransform? _modes;

    [SerializeField]
    private RectTransform? _hint;

    [SerializeField]
    private RectTransform? _heartRoot;

    [SerializeField]
    private RectTransform? _settings;

    private Placement[] m_portrait = [];
    private Vector2 m_rootSize;
    private Signature m_applied;
    private readonly Dictionary<LevelMap, Sized[]> m_mapSizes = [];

    /// <summary>True while the window is wider than tall and the board stands beside its controls.</summary>
    public bool IsLandscape { get; private set; }

    /// <summary>Template preparation: the pieces this moves.</summary>
    public void Prepare(LevelPanel panel, RectTransform boards, RectTransform modes, RectTransform hint, RectTransform heartRoot, RectTransform settings)
    {
        _panel = panel;
        _boards = boards;
        _modes = modes;
        _hint = hint;
        _heartRoot = heartRoot;
        _settings = settings;
    }

    /// <summary>Lays the panel out now if the window or the board changed since it was last laid out.</summary>
    public void Apply() => Arrange();

    protected override void Awake()
    {
        // The template's places are the portrait layout, restored whenever the window turns back.
        // The root keeps its own position, which the panel manager moves when it parks the panel.
        m_portrait = [.. Parts().Select(p => new Placement(p, p.AnchorMin, p.AnchorMax, p.AnchoredPosition, p.LocalScale))];
        m_rootSize = RectTransform.Of(SceneObject).SizeDelta;
    }

    // Lays out again in any frame that runs (a resize, a panel moved or sorted wakes one); it
    // never needs a frame of its own.
    protected override double NextWork => WakeTime.Never;

    protected override void LateUpdate()
    {
        // The panel manager sets its panels' canvases to draw unsnapped when it sorts them; the
        // board's grid needs whole pixels.
        if (SceneObject.GetComponent<Canvas>() is { PixelPerfect: false } canvas)
        {
            canvas.PixelPerfect = true;
        }

        Arrange();
    }

    private IEnumerable<RectTransform> Parts()
    {
        foreach (RectTransform? part in new[] { _boards, _modes, _hint, _heartRoot, _settings })
        {
            if (part is not null)
            {
                yield return part;
            }
        }
    }

    private void Arrange()
    {
        World world = SceneObject.World;
        LevelMap? map = _panel?.CurrentMap;
        RectTransform root = RectTransform.Of(SceneObject);
        RectTransform? mapRect = map is null ? null : RectTransform.Of(map.SceneObject);
        bool guide = _panel?.IsInGuide ?? false;
        // The clues' lengths follow the level, and the board's scale does not always.
        int lineSlots = map is { LineTitles.Count: > 0 } ? map.LineTitles[0].SlotCount : 0;
        int rowSlots = map is { RowTitles.Count: > 0 } ? map.RowTitles[0].SlotCount : 0;
        var signature = new Signature(world.ScreenWidth, world.ScreenHeight, map, mapRect?.LocalScale ?? default, mapRect?.AnchoredPosition ?? default, root.AnchoredPosition, guide, lineSlots, rowSlots);
        if (signature == m_applied || _boards is null)
        {
            return;
        }

        m_applied = signature;

        // The root canvas is scaled for this window in the layout step, after this one: bring it forward.
        UiSystem.For(world).UpdateLayout();
        foreach (Placement p in m_portrait)
        {
            p.Restore();
        }

        root.SizeDelta = m_rootSize;
        IsLandscape = world.ScreenWidth > world.ScreenHeight && root.ParentRect is not null;
        if (map is null)
        {
            return;
        }

        Sized[] sizes = TemplateSizes(map);
        foreach (Sized part in sizes)
        {
            part.Restore();
        }

        if (map.LevelTiles.Count > 1)
        {
            SeatClues(map, RectTransform.Of(map.LevelTiles[0].SceneObject), RectTransform.Of(map.LevelTiles[1].SceneObject), RuleOf(sizes));
        }

        ScaleNums(map, 1f);
        bool landscape = IsLandscape && WidenPanel(world, root);
        float topReserve = guide ? GuideTopReserve : TopReserve;

        // Numbers too small to read grow, which takes room from a landscape board: fit, grow, fit
        // again. A portrait board keeps its place, so its numbers grow only into the room before
        // the window's edge and the bar.
        float numScale = 1f;
        for (int pass = 0; ; pass++)
        {
            if (landscape)
            {
                PlaceLandscape(root, map, topReserve);
            }

            SnapGrid(world, map, sizes);
            float wanted = WantedNumScale(map, landscape ? MaxNumScale : PortraitNumRoom(world, root, map, topReserve));
            if (pass == 5 || (!landscape && pass == 1) || MathF.Abs(wanted - numScale) < 0.01f)
            {
                break;
            }

            numScale = wanted;
            ScaleNums(map, numScale);
        }
    }

    private static void ScaleNums(LevelMap map, float scale)
    {
        foreach (LevelTitle title in map.LineTitles.Concat(map.RowTitles))
        {
            title.ScaleNums(scale);
        }
    }

    // How much the clue numbers must grow to be drawn at least MinCluePixels tall, within a limit.
    private static float WantedNumScale(LevelMap map, float limit)
    {
        LevelTitle? title = map.LineTitles.Count > 0 ? map.LineTitles[0] : null;
        float drawn = title is null ? 0f : title.BaseNumFontSize * RectTransform.Of(title.SceneObject).WorldScale.X;
        return drawn <= 0f ? 1f : Math.Clamp(MinCluePixels / drawn, 1f, MathF.Max(1f, limit));
    }

    // How far a portrait board's clues (at their template size) may grow before the line clues
    // reach the window's left edge or the row clues the bar.
    private static float PortraitNumRoom(World world, RectTransform root, LevelMap map, float topReserve)
    {
        float limit = MaxNumScale;
        RectF column = root.ScreenRect(world.ScreenHeight);
        float unit = root.WorldScale.Y;
        foreach (LevelTitle title in map.LineTitles.Concat(map.RowTitles))
        {
            RectTransform rect = RectTransform.Of(title.SceneObject);
            float slots = (title.IsLine ? rect.SizeDelta.X : rect.SizeDelta.Y) - 6f;
            float growth = slots * rect.WorldScale.X;
            if (growth <= 0f)
            {
                continue;
            }

            RectF r = rect.ScreenRect(world.ScreenHeight);
            float room = title.IsLine ? r.X - column.X : r.Y - column.Y - (topReserve * unit);
            limit = MathF.Min(limit, 1f + (MathF.Max(0f, room - EdgeRoom) / growth));
        }

        return limit;
    }

    // The panel spans the window: as many canvas units across as the window's shape allows.
    private bool WidenPanel(World world, RectTransform root)
    {
        RectTransform parent = root.ParentRect!;
        float unit = parent.WorldScale.X;
        if (unit <= 0f)
        {
            return false;
        }

        Vector2 window = new(world.ScreenWidth / unit, world.ScreenHeight / unit);
        Vector2 spare = window - parent.Size;
        root.SizeDelta = new Vector2(MathF.Max(0f, spare.X), MathF.Max(0f, spare.Y));
        float widened = (root.Size.X - parent.Size.X) / 2f;

        // The settings stay at the right end of the frame's bar, which keeps to the column.
        if (_settings is not null)
        {
            _settings.AnchoredPosition -= new Vector2(widened * ((2f * _settings.AnchorMax.X) - 1f), 0f);
        }

        return true;
    }

    // The board with its clues takes the height; the controls stand beside it, grown into the
    // width it leaves (a small window's letterboxed column would draw them tiny).
    private void PlaceLandscape(RectTransform root, LevelMap map, float topReserve)
    {
        _boards!.LocalScale = Vector3.One;
        _boards.AnchoredPosition = Vector2.Zero;
        (Vector2 min, Vector2 max) = Extent(map);
        Vector2 extent = max - min;
        if (extent.X <= 0f || extent.Y <= 0f)
        {
            return;
        }

        Vector2 size = root.Size;
        float roomWidth = size.X - ControlsWidth - (3f * Gap);
        float roomHeight = size.Y - topReserve - BottomReserve;
        float scale = MathF.Max(0.1f, MathF.Min(roomWidth / extent.X, roomHeight / extent.Y));
        float boardWidth = extent.X * scale;
        float grow = MathF.Min((size.X - boardWidth - (3f * Gap)) / ControlsWidth, roomHeight / ControlsHeight);
        grow = Math.Clamp(grow, 1f, MaxControlsScale);
        float controlsWidth = ControlsWidth * grow;
        float groupWidth = boardWidth + Gap + controlsWidth;
        float boardX = (-groupWidth / 2f) + (boardWidth / 2f);
        float middleY = (BottomReserve - topReserve) / 2f;
        Vector2 extentCentre = (min + max) / 2f;
        _boards.LocalScale = new Vector3(scale, scale, 1f);
        _boards.AnchoredPosition = new Vector2(boardX, middleY) - (extentCentre * scale);

        float controlsX = boardX + (boardWidth / 2f) + Gap + (controlsWidth / 2f);
        var grown = new Vector3(grow, grow, 1f);
        Place(_heartRoot, new Vector2(controlsX, middleY + (230f * grow)), grown);
        Place(_modes, new Vector2(controlsX, middleY + (20f * grow)), grown);
        Place(_hint, new Vector2(controlsX, middleY - (190f * grow)), grown);
    }

    private static void Place(RectTransform? part, Vector2 at, Vector3 scale)
    {
        if (part is not null)
        {
            part.AnchoredPosition = at;
            part.LocalScale = scale;
        }
    }

    // The sizes the template gives the board's cells (with their flash), rules and grid, kept so
    // each layout starts from them whatever the last one drew.
    private Sized[] TemplateSizes(LevelMap map)
    {
        if (!m_mapSizes.TryGetValue(map, out Sized[]? sizes))
        {
            var parts = new List<Sized>();
            foreach (LevelTile tile in map.LevelTiles)
            {
                parts.Add(Sized.Of(RectTransform.Of(tile.SceneObject), SizedKind.Cell));
                if (tile.ErrorImg is { } flash)
                {
                    parts.Add(Sized.Of(RectTransform.Of(flash.SceneObject), SizedKind.Cell));
                }
            }

            foreach (SceneObject child in map.SceneObject.Children)
            {
                SizedKind kind = child.Name.StartsWith("RuleV", StringComparison.Ordinal) ? SizedKind.RuleAcross
                    : child.Name.StartsWith("RuleH", StringComparison.Ordinal) ? SizedKind.RuleDown
                    : child.Name == "Grid" ? SizedKind.Frame
                    : SizedKind.None;
                if (kind != SizedKind.None)
                {
                    parts.Add(Sized.Of(RectTransform.Of(child), kind));
                }
            }

            sizes = [.. parts];
            m_mapSizes[map] = sizes;
        }

        return sizes;
    }

    // The board's cells, rules and clues, in the holder's own units.
    private (Vector2 Min, Vector2 Max) Extent(LevelMap map)
    {
        Matrix3x2.Invert(_boards!.LocalToWorld, out Matrix3x2 toHolder);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var rects = new List<RectTransform>();
        foreach (SceneObject child in map.SceneObject.Children)
        {
            if (child.GetComponent<RectTransform>() is { } rect)
            {
                rects.Add(rect);
            }
        }

        foreach (LevelTitle title in map.LineTitles.Concat(map.RowTitles))
        {
            rects.Add(RectTransform.Of(title.SceneObject));
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (RectTransform rect in rects)
        {
            rect.GetWorldCorners(corners);
            foreach (Vector2 c in corners)
            {
                Vector2 local = Vector2.Transform(c, toHolder);
                min = Vector2.Min(min, local);
                max = Vector2.Max(max, local);
            }
        }

        return (min, max);
    }

    private void SnapGrid(World world, LevelMap map, Sized[] sizes)
    {
        if (map.LevelTiles.Count < 2)
        {
            return;
        }

        RectTransform first = RectTransform.Of(map.LevelTiles[0].SceneObject);
        RectTransform second = RectTransform.Of(map.LevelTiles[1].SceneObject);
        float pitch = Vector2.Distance(new Vector2(first.Position.X, first.Position.Y), new Vector2(second.Position.X, second.Position.Y));
        RectTransform holder = _boards!;
        RectTransform? parent = holder.ParentRect;
        if (pitch < 2f || parent is null)
        {
            return;
        }

        // Shrink about the board's middle to a whole number of pixels between cell centres.
        float trim = MathF.Floor(pitch) / pitch;
        Vector2 middle = new(RectTransform.Of(map.SceneObject).Position.X, RectTransform.Of(map.SceneObject).Position.Y);
        Vector2 pivot = new(holder.Position.X, holder.Position.Y);
        holder.LocalScale = new Vector3(holder.LocalScale.X * trim, holder.LocalScale.Y * trim, 1f);
        float unit = parent.WorldScale.X;
        holder.AnchoredPosition += (middle - pivot) * (1f - trim) / unit;
        float rule = SizeLines(first, MathF.Round(pitch * trim), sizes);
        SeatClues(map, first, second, rule);

        // Then slide the whole board so its cells' edges fall at the same place inside a pixel.
        RectF edge = first.ScreenRect(world.ScreenHeight);
        float dx = EdgeFraction - (edge.X - MathF.Floor(edge.X));
        float dy = (edge.Y - MathF.Floor(edge.Y)) - EdgeFraction;
        holder.AnchoredPosition += new Vector2(dx, dy) / unit;
    }

    // Gives the thin lines (the gaps between cells) and the thick rules whole pixels: the template's
    // proportions as drawn, but a thin line never under one pixel and a rule always wider than it,
    // so no line vanishes on a small board. Cells shrink about their centres and rules grow about
    // theirs, so nothing moves.
    // Answers the rules' width in the board's units.
    private static float SizeLines(RectTransform cell, float pitch, Sized[] sizes)
    {
        float unit = cell.WorldScale.X;
        // The first cell leads the list of sizes.
        if (unit <= 0f || sizes.Length == 0 || sizes[0].Rect != cell || sizes[0].Size.X <= 0f)
        {
            return RuleOf(sizes);
        }

        float templateCell = sizes[0].Size.X;
        // The gap a template cell leaves once its edges are rounded, as on a large board.
        float thin = MathF.Max(1f, pitch - MathF.Round((templateCell * unit) + EdgeFraction));
        float cellUnits = (pitch - thin) / unit;
        float rule = -1f;
        foreach (Sized part in sizes)
        {
            if (part.Kind is SizedKind.RuleAcross or SizedKind.RuleDown)
            {
                float templateRule = part.Kind == SizedKind.RuleAcross ? part.Size.X : part.Size.Y;
                rule = MathF.Max(thin + 1f, MathF.Round(templateRule * unit)) / unit;
                break;
            }
        }

        foreach (Sized part in sizes)
        {
            part.Rect.SizeDelta = part.Kind switch
            {
                SizedKind.Cell => part.Size * (cellUnits / templateCell),
                SizedKind.RuleAcross when rule > 0f => new Vector2(rule, part.Size.Y - part.Size.X + rule),
                SizedKind.RuleDown when rule > 0f => new Vector2(part.Size.X - part.Size.Y + rule, rule),
                SizedKind.Frame when rule > 0f => part.Size + new Vector2(rule - RuleOf(sizes)),
                _ => part.Size,
            };
        }

        return rule > 0f ? rule : RuleOf(sizes);
    }

    // Stands every clue against the outer frame, not over it: a clue drawn across the frame's
    // outer part would leave it thinner beside the clues than on the far sides.
    private static void SeatClues(LevelMap map, RectTransform first, RectTransform second, float rule)
    {
        Vector2 a = first.AnchoredPosition, b = second.AnchoredPosition;
        float half = (MathF.Abs(b.X - a.X) + MathF.Abs(b.Y - a.Y) + rule) / 2f;
        if (rule <= 0f || half <= 0f)
        {
            return;
        }

        foreach (LevelTitle title in map.LineTitles.Concat(map.RowTitles))
        {
            if (title.AllTiles.Count == 0)
            {
                continue;
            }

            RectTransform clue = RectTransform.Of(title.SceneObject);
            Vector2 cell = RectTransform.Of(title.AllTiles[0].SceneObject).AnchoredPosition;
            Vector2 at = clue.AnchoredPosition;
            clue.AnchoredPosition = title.IsLine ? at with { X = cell.X - half } : at with { Y = cell.Y + half };
        }
    }

    private static float RuleOf(Sized[] sizes)
    {
        foreach (Sized part in sizes)
        {
            if (part.Kind == SizedKind.RuleAcross)
            {
                return part.Size.X;
            }
        }

        return 0f;
    }

    private enum SizedKind
    {
        None,
        Cell,
        RuleAcross,
        RuleDown,
        Frame,
    }

    private readonly record struct Sized(RectTransform Rect, Vector2 Size, SizedKind Kind)
    {
        public static Sized Of(RectTransform rect, SizedKind kind) => new(rect, rect.SizeDelta, kind);

        public void Restore() => Rect.SizeDelta = Size;
    }

    private readonly record struct Signature(int Width, int Height, LevelMap? Map, Vector3 MapScale, Vector2 MapPosition, Vector2 RootPosition, bool Guide, int LineSlots, int RowSlots);

    private readonly record struct Placement(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector3 Scale)
    {
        public void Restore()
        {
            Rect.AnchorMin = AnchorMin;
            Rect.AnchorMax = AnchorMax;
            Rect.AnchoredPosition = Position;
            Rect.LocalScale = Scale;
        }
    }
}
