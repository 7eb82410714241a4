using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.Typography;
using Engine.UI;
using MainGame.Board;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace PanelTool;

/// <summary>
/// Builds the level panel in a headless world (its controls and the empty holder of its boards),
/// for the tool to capture as its template. Each board size is a template of its own
/// (<see cref="LevelBoardBuilder"/>), which the panel loads when a level of that size first opens.
/// </summary>
public sealed class LevelPanelBuilder : IPanelBuilder
{
    /// <summary>The distance between cell centres; cells are a little smaller, so the gaps draw the grid.</summary>
    public const float Pitch = 88f;

    public const float CellSize = 84f;

    public const float RuleWidth = 8f;

    /// <summary>How far a clue stands off the centre of its first cell.</summary>
    public const float ClueOffset = 46f;

    public const float NumWidth = 50f;

    /// <summary>The space between a clue's last number and the board's edge.</summary>
    public const float ClueMargin = 12f;

    /// <summary>
    /// The scale of the holder of the 15 x 15 board. Its own scale (by the longest clue) leaves a
    /// margin of the window's width unused, which the holder takes, so its small cells and numbers
    /// stay easy to hit and read; the smaller boards already fill the width.
    /// </summary>
    public const float LargeBoardScale = 1.12f;

    /// <summary>How far right the holder of the 15 x 15 board sits: its widest line clues reach further left than its board reaches right.</summary>
    public const float LargeBoardShift = 24f;

    public static readonly int[] BoardSizes = [5, 10, 15];

    public string Name => "LevelPanel";

    public string Folder => PanelTemplates.LevelFolder;

    /// <summary>The level panel's tree, live under <paramref name="canvas"/>.</summary>
    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        AssetCache assets = AssetCache.For(world);
        Sprite? card = PanelKit.CardSprite(world);
        Sprite? square = SquareSprite(assets);
        Sprite? cross = CrossSprite(assets);
        Sprite? heart = assets.Sprite("UI/level_heart");
        Sprite? bulb = assets.Sprite("UI/level_bulb");

        RectTransform rootRect = PanelKit.Root(canvas, Name);
        LevelPanel panel = rootRect.SceneObject.AddComponent<LevelPanel>();

        RectTransform boards = Node(rootRect, "Boards", new Vector2(0, 40), new Vector2(0, 0));

        // The marking modes: a ring shows the one in use. The controls stay above the banner strip.
        RectTransform modes = Node(rootRect, "Modes", new Vector2(-210, -690), new Vector2(400, 170));
        ToggleGroup group = modes.SceneObject.AddComponent<ToggleGroup>();
        Toggle crossSwitch = Switch(modes, "CrossSwitch", -100, group, card, cross, 84, Palette.CrossInk);
        Toggle squareSwitch = Switch(modes, "SquareSwitch", 100, group, card, square, 76, Palette.Filled);
        squareSwitch.IsOn = true;

        // The hint button: a bulb, the count (or "Ad") and the word.
        RectTransform hintRect = Node(rootRect, "Hint", new Vector2(290, -690), new Vector2(300, 160));
        Image hintFace = Picture(hintRect, Palette.Filled, card, ImageType.Sliced);
        hintFace.RaycastTarget = true;
        Button hint = hintRect.SceneObject.AddComponent<Button>();
        hint.TargetGraphic = hintFace;
        Picture(Node(hintRect, "Icon", new Vector2(-80, 0), new Vector2(84, 84)), Palette.Card, bulb, ImageType.Simple);
        Text count = Label(Node(hintRect, "Count", new Vector2(50, 22), new Vector2(160, 70)), "3", 58, Palette.Card);
        Text word = Label(Node(hintRect, "Label", new Vector2(50, -38), new Vector2(170, 48)), string.Empty, 32, Palette.Card);
        word.BestFit = true;
        word.MinFontSize = 20;
        AutoTranslateText translate = word.SceneObject.AddComponent<AutoTranslateText>();
        translate.key = "hint";
        translate.text = word;

        // Hearts: the picture lies beside the row it is copied into.
        RectTransform heartRoot = Node(rootRect, "HeartRoot", new Vector2(0, -550), new Vector2(420, 84));
        HorizontalLayoutGroup row = heartRoot.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        RectTransform heartPicture = Node(rootRect, "Heart", new Vector2(0, -580), new Vector2(76, 76));
        Picture(heartPicture, Palette.Heart, heart, ImageType.Simple);
        heartPicture.SceneObject.SetActive(false);

        // The settings, at the right end of the frame's bar above the board.
        Button settings = PanelKit.Button(rootRect, "Settings", PanelKit.TopRight, new Vector2(-150, -90), new Vector2(240, 100), false, "settings", 40);
        PanelKit.Set(panel, "_settings", settings);

        panel.Prepare(crossSwitch, squareSwitch, heartPicture, heartRoot, boards, hint, count);

        // Laid out for the window's shape, and drawn on whole pixels.
        rootRect.SceneObject.AddComponent<LevelPanelLayout>().Prepare(panel, boards, modes, hintRect, heartRoot, RectTransform.Of(settings.SceneObject));
        return rootRect.SceneObject;
    }

    public static Sprite? SquareSprite(AssetCache assets) => assets.Sprite("UI/level_square", new Vector4(24, 24, 24, 24));

    public static Sprite? CrossSprite(AssetCache assets) => assets.Sprite("UI/level_cross");

    /// <summary>
    /// The board of <paramref name="n"/> x <paramref name="n"/> cells under <paramref name="parent"/>,
    /// inactive; the 15 x 15 board lies in a holder of its own scale and shift, which is what is
    /// returned (the map is its child).
    /// </summary>
    public static SceneObject BuildMap(RectTransform parent, int n, Sprite? square, Sprite? cross)
    {
        float side = n * Pitch;
        SceneObject? holder = null;
        if (n == 15)
        {
            parent = Node(parent, "Large", new Vector2(LargeBoardShift, 0), Vector2.Zero);
            parent.LocalScale = new Vector3(LargeBoardScale, LargeBoardScale, 1f);
            holder = parent.SceneObject;
        }

        RectTransform mapRect = Node(parent, "Map" + n + "x" + n, Vector2.Zero, new Vector2(side, side));
        LevelMap map = mapRect.SceneObject.AddComponent<LevelMap>();

        // The gaps between cells show this colour: the thin grid lines.
        Picture(Node(mapRect, "Grid", Vector2.Zero, new Vector2(side + RuleWidth, side + RuleWidth)), Palette.GridLine, null, ImageType.Simple);
        var tiles = new List<LevelTile>(n * n);
        var grid = new LevelTile[n, n];
        RectTransform cells = Node(mapRect, "Cells", Vector2.Zero, new Vector2(side, side));
        for (int line = 0; line < n; line++)
        {
            for (int rowIndex = 0; rowIndex < n; rowIndex++)
            {
                var at = new Vector2((rowIndex - ((n - 1) / 2f)) * Pitch, (((n - 1) / 2f) - line) * Pitch);
                LevelTile tile = Cell(cells, at, square, cross);
                tile.InitData(line, rowIndex);
                grid[line, rowIndex] = tile;
                tiles.Add(tile);
            }
        }

        Rules(mapRect, n);

        var lines = new List<LevelTitle>(n);
        var rows = new List<LevelTitle>(n);
        RectTransform clues = Node(mapRect, "Clues", Vector2.Zero, new Vector2(side, side));
        for (int i = 0; i < n; i++)
        {
            var lineTiles = new List<LevelTile>(n);
            var rowTiles = new List<LevelTile>(n);
            for (int j = 0; j < n; j++)
            {
                lineTiles.Add(grid[i, j]);
                rowTiles.Add(grid[j, i]);
            }

            lines.Add(Clue(clues, true, i, lineTiles));
            rows.Add(Clue(clues, false, i, rowTiles));
        }

        map.InitData(n, tiles, lines, rows);
        mapRect.SceneObject.SetActive(false);
        return holder ?? mapRect.SceneObject;
    }

    private static LevelTile Cell(RectTransform parent, Vector2 at, Sprite? square, Sprite? cross)
    {
        RectTransform rect = Node(parent, "Cell", at, new Vector2(CellSize, CellSize));
        Picture(rect, Palette.Card, null, ImageType.Simple).RaycastTarget = true;
        AlphaGroup squareGroup = Overlay(rect, "Square", 70, Palette.Filled, square, ImageType.Sliced);
        AlphaGroup crossGroup = Overlay(rect, "Cross", 56, Palette.CrossInk, cross, ImageType.Simple);
        AlphaGroup errorGroup = Overlay(rect, "Error", CellSize, Palette.Heart with { A = 150 }, square, ImageType.Sliced);
        LevelTile tile = rect.SceneObject.AddComponent<LevelTile>();
        tile.Prepare(crossGroup, squareGroup, errorGroup);
        return tile;
    }

    private static AlphaGroup Overlay(RectTransform cell, string name, float size, Color color, Sprite? sprite, ImageType type)
    {
        RectTransform rect = Node(cell, name, Vector2.Zero, new Vector2(size, size));
        Picture(rect, color, sprite, type);
        AlphaGroup group = rect.SceneObject.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksPointer = false;
        return group;
    }

    // The outer frame and a thicker rule after every fifth cell.
    private static void Rules(RectTransform map, int n)
    {
        float side = n * Pitch;
        for (int k = 0; k <= n; k += 5)
        {
            float at = (k * Pitch) - (side / 2f);
            Picture(Node(map, "RuleV" + k, new Vector2(at, 0), new Vector2(RuleWidth, side + RuleWidth)), Palette.Rule, null, ImageType.Simple);
            Picture(Node(map, "RuleH" + k, new Vector2(0, -at), new Vector2(side + RuleWidth, RuleWidth)), Palette.Rule, null, ImageType.Simple);
        }
    }

    private static LevelTitle Clue(RectTransform parent, bool isLine, int index, List<LevelTile> tiles)
    {
        RectTransform rect = Node(parent, "Clue", Vector2.Zero, isLine ? new Vector2(NumWidth + 6, CellSize) : new Vector2(CellSize, NumWidth + 6));
        rect.Pivot = isLine ? new Vector2(1f, 0.5f) : new Vector2(0.5f, 0f);
        Picture(rect, Palette.ClueFace, null, ImageType.Simple);

        RectTransform numRoot = Node(rect, "Nums", Vector2.Zero, Vector2.Zero);
        numRoot.Stretch(0, isLine ? 0 : ClueMargin, isLine ? ClueMargin : 0, 0);
        HorizontalOrVerticalLayoutGroup layout = isLine
            ? numRoot.SceneObject.AddComponent<HorizontalLayoutGroup>()
            : numRoot.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = isLine ? TextAnchor.MiddleRight : TextAnchor.LowerCenter;

        RectTransform num = Node(rect, "Num", Vector2.Zero, isLine ? new Vector2(NumWidth, CellSize) : new Vector2(CellSize, NumWidth));
        Label(num, "0", 44, Palette.Ink);
        num.SceneObject.SetActive(false);

        LevelTitle title = rect.SceneObject.AddComponent<LevelTitle>();
        title.Prepare(numRoot, num.SceneObject.GetComponent<Text>()!);
        title.InitData(isLine, index, tiles);
        title.InitPos(ClueOffset);
        return title;
    }

    private static Toggle Switch(RectTransform parent, string name, float x, ToggleGroup group, Sprite? card, Sprite? icon, float iconSize, Color iconColor)
    {
        RectTransform rect = Node(parent, name, new Vector2(x, 0), new Vector2(170, 170));
        Image ring = Picture(Node(rect, "Ring", Vector2.Zero, new Vector2(170, 170)), Palette.Filled, card, ImageType.Sliced);
        Picture(Node(rect, "Face", Vector2.Zero, new Vector2(150, 150)), Palette.Card, card, ImageType.Sliced).RaycastTarget = true;
        Picture(Node(rect, "Icon", Vector2.Zero, new Vector2(iconSize, iconSize)), iconColor, icon, ImageType.Sliced);
        Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = ring;
        toggle.Group = group;
        return toggle;
    }

    private static RectTransform Node(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name, parent.SceneObject.World) { Layer = Layers.UI };
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    private static Image Picture(RectTransform rect, Color color, Sprite? sprite, ImageType type)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sprite is null ? ImageType.Simple : type;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform rect, string value, float size, Color color)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
