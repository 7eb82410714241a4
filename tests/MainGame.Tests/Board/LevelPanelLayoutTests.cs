/*
 * Opens the level panel in a headless window of a given size and measures where its parts land, in
 * window pixels with y growing downward. OpenAt sizes the window and opens the level; Rect,
 * Controls and BoardArea then read the places from the layout, while Drawn looks up what was
 * really painted in the display list. Places are only read after a Step, since the tests let a
 * frame pass for each change of size or level to take effect. The sizes cover wide, tall and very
 * small windows, and the levels cover several board sizes.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using MainGame.Board;

namespace MainGame.Tests.Board;

/// <summary>The level panel in landscape and portrait windows, and its grid drawn on whole pixels.</summary>
public sealed class LevelPanelLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case has its own world and
    /// window, released in Dispose.
    /// </summary>
    private readonly BoardWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The window gets its size before the panel is opened, so the panel starts out in the shape
    /// under test; the last step gives the layout one more frame before anything is measured.
    /// </summary>
    private LevelPanel OpenAt(int width, int height, int level)
    {
        m_world.Headless.Resize(width, height);
        m_world.Headless.Step();
        LevelPanel panel = m_world.Open(level, isContinue: false);
        m_world.Headless.Step();
        return panel;
    }

    private RectF Rect(Component c) => RectTransform.Of(c.SceneObject).ScreenRect(m_world.World.ScreenHeight);

    /// <summary>
    /// The rectangles are measured while the sequence is being read, not when the method is called.
    /// A caller that wants to compare them with later ones must copy them into an array first. The
    /// order is fixed, so two such lists can be compared item by item.
    /// </summary>
    private IEnumerable<(string Name, RectF Rect)> Controls(LevelPanel panel)
    {
        yield return ("cross switch", Rect(panel.CrossSwitch!));
        yield return ("square switch", Rect(panel.SquareSwitch!));
        yield return ("hint", Rect(panel.HintButton!));
        foreach (SceneObject heart in panel.Hearts)
        {
            yield return ("heart", RectTransform.Of(heart).ScreenRect(m_world.World.ScreenHeight));
        }

        var buttons = new List<Button>();
        panel.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        // The settings button is found by its object's name among the active buttons; Single fails
        // the test if there is none or more than one.
        yield return ("settings", Rect(buttons.Single(b => b.SceneObject.Name == "Settings")));
    }

    // The board with its clues, in window pixels.
    private RectF BoardArea()
    {
        IEnumerable<RectF> parts = m_world.Map.LevelTiles.Cast<Component>().Concat(m_world.Map.LineTitles).Concat(m_world.Map.RowTitles).Select(Rect);
        // The smallest rectangle around all cells and clues, so a clue that sticks out counts as
        // part of the board.
        float left = parts.Min(r => r.X), top = parts.Min(r => r.Y), right = parts.Max(r => r.Right), bottom = parts.Max(r => r.Bottom);
        return new RectF(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(1280, 720, 64, 28f, 1.5f)]
    [InlineData(1280, 720, 105, 28f, 1.5f)]
    [InlineData(1366, 768, 105, 28f, 1.5f)]
    [InlineData(1920, 1080, 105, 40f, 1.5f)]
    [InlineData(800, 600, 64, 20f, 1.4f)]
    [InlineData(1000, 900, 105, 15f, 1f)]
    [InlineData(1280, 720, 7, 40f, 1.5f)]
    [InlineData(1280, 720, 2, 60f, 1.5f)]
    [InlineData(800, 450, 64, 15f, 1.5f)]
    [InlineData(640, 360, 105, 10f, 1.5f)]
    [InlineData(1000, 562, 7, 25f, 1.5f)]
    public void A_landscape_window_gives_the_board_its_height_and_stands_every_control_beside_it_on_screen(int width, int height, int level, float smallestCell, float controlsGrowth)
    {
        LevelPanel panel = OpenAt(width, height, level);
        Assert.True(panel.GetComponent<LevelPanelLayout>()!.IsLandscape);

        // The controls grow into the room beside the board (never smaller than in a portrait
        // window of the same height), the more the wider the window.
        float growth = Rect(panel.HintButton!).Height / (160f * height / 1920f);
        // At 1280 x 720 the hint button without growth is 160 * 720 / 1920 = 60 pixels high, so a
        // growth of 1.5 asks for 90. The 0.01 leaves room for float rounding.
        Assert.True(growth >= controlsGrowth - 0.01f, $"the controls grown {growth} times at {width} x {height}");

        foreach (LevelTile tile in m_world.Map.LevelTiles)
        {
            RectF cell = Rect(tile);
            Assert.True(cell.Width >= smallestCell && cell.Height >= smallestCell, $"a cell of {cell.Width} x {cell.Height} at {width} x {height}");
        }

        RectF board = BoardArea();
        var window = new RectF(0, 0, width, height);
        Assert.True(board.X >= 0 && board.Y >= 0 && board.Right <= width && board.Bottom <= height, $"the board at {board} in {window}");
        foreach ((string name, RectF r) in Controls(panel))
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"the {name} at {r} in {window}");
            Assert.False(Overlaps(r, board), $"the {name} at {r} overlaps the board at {board}");
        }

        // The controls still work where they now stand.
        m_world.Click(panel.CrossSwitch!);
        Assert.Equal(Defines.InputType.Cross, panel.CurInputTYpe);
    }

    /// <summary>
    /// Level 1 opens as the tutorial, which the first assertion makes sure of, as the reserve at
    /// the top would otherwise not be what is tested.
    /// </summary>
    [Fact]
    public void In_the_tutorial_a_landscape_board_stays_below_the_tutorials_text_box()
    {
        LevelPanel panel = OpenAt(1280, 720, 1);
        Assert.True(panel.IsInGuide);

        // The text box stands 480 canvas units (of 720 / 1920 pixels) down from the top at most.
        Assert.True(BoardArea().Y >= LevelPanelLayout.GuideTopReserve * 720f / 1920f, $"the board at {BoardArea()}");
        // The room kept below the board is in canvas units too; at this height one unit is 720 /
        // 1920 = 0.375 pixels.
        Assert.True(BoardArea().Bottom <= 720f - (LevelPanelLayout.BottomReserve * 720f / 1920f));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void A_portrait_window_keeps_the_column_layout_and_gets_it_back_after_a_landscape_spell(int width, int height)
    {
        LevelPanel panel = OpenAt(width, height, 105);
        Assert.False(panel.GetComponent<LevelPanelLayout>()!.IsLandscape);
        // The canvas is 1080 units wide and both windows have its 9 to 16 shape, so one scale
        // serves both directions: 0.5 pixels to a unit at 540 x 960.
        float unit = width / 1080f;

        // The template's places: the hint 290 right of the middle and 690 below it, the switches' group 210 left.
        RectF hint = Rect(panel.HintButton!);
        // At 540 x 960 the hint's centre is expected at (830 * 0.5, 1650 * 0.5) = (415, 825),
        // compared to two decimals.
        Assert.Equal((540 + 290) * unit, hint.X + (hint.Width / 2f), 2);
        Assert.Equal((960 + 690) * unit, hint.Y + (hint.Height / 2f), 2);
        RectF cross = Rect(panel.CrossSwitch!);
        // The cross switch stands a further 100 units left of its group's middle: 230 units, or
        // 115 pixels at 540 x 960.
        Assert.Equal((540 - 210 - 100) * unit, cross.X + (cross.Width / 2f), 2);
        (string, RectF)[] before = [.. Controls(panel)];
        RectF board = BoardArea();

        // Swapping width and height gives the landscape spell. After the way back every place must
        // be exactly the old one, so nothing of the landscape layout may stay behind.
        m_world.Headless.Resize(height, width);
        m_world.Headless.Step();
        Assert.True(panel.GetComponent<LevelPanelLayout>()!.IsLandscape);
        m_world.Headless.Resize(width, height);
        m_world.Headless.Step();

        Assert.Equal(before, Controls(panel));
        Assert.Equal(board, BoardArea());
    }

    /// <summary>
    /// Rounding places to pixels could make some gaps a pixel wider than others; these sizes do not
    /// divide evenly among the cells, so uneven lines would show up here.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 105)]
    [InlineData(720, 1280, 105)]
    [InlineData(1280, 720, 105)]
    [InlineData(1366, 768, 64)]
    [InlineData(800, 600, 105)]
    [InlineData(1920, 1080, 64)]
    [InlineData(1280, 720, 7)]
    [InlineData(600, 1000, 2)]
    [InlineData(315, 560, 105)]
    [InlineData(270, 480, 64)]
    [InlineData(382, 680, 29)]
    [InlineData(800, 450, 105)]
    [InlineData(640, 360, 64)]
    [InlineData(480, 270, 7)]
    public void Every_grid_line_of_a_kind_is_drawn_one_width(int width, int height, int level)
    {
        OpenAt(width, height, level);
        m_world.Headless.Step();

        // The cells as drawn: the display list's rectangles in the cells' colour at the cells' places.
        int n = m_world.Map.lineCount;
        // The list is read below as line by line, n cells each, so cell (2, 3) of a board of 5 is
        // at 2 * 5 + 3 = 13.
        RectF[] cells = [.. m_world.Map.LevelTiles.Select(t => Drawn(Rect(t), t.SceneObject.GetComponent<Image>()!.Color))];
        // Each set keeps the distinct values it is given, so a single entry at the end means that
        // all were equal. Gaps across and down go into the same set and must agree with each other
        // too.
        var thin = new HashSet<float>();
        var sizes = new HashSet<(float, float)>();
        for (int line = 0; line < n; line++)
        {
            for (int row = 0; row < n; row++)
            {
                RectF cell = cells[(line * n) + row];
                sizes.Add((cell.Width, cell.Height));
                if (row + 1 < n)
                {
                    thin.Add(cells[(line * n) + row + 1].X - cell.Right);
                }

                if (line + 1 < n)
                {
                    thin.Add(cells[((line + 1) * n) + row].Y - cell.Bottom);
                }
            }
        }

        Assert.Single(sizes);
        float gap = Assert.Single(thin);
        // A gap below one pixel could vanish between two cells.
        Assert.True(gap >= 1f, $"thin lines {gap} pixels wide");

        // The thick rules, every fifth line and round the board, share one width too.
        var rules = new HashSet<float>();
        foreach (SceneObject part in m_world.Map.SceneObject.Children.Where(c => c.Name.StartsWith("Rule", StringComparison.Ordinal)))
        {
            RectF drawn = Drawn(RectTransform.Of(part).ScreenRect(m_world.World.ScreenHeight), part.GetComponent<Image>()!.Color);
            // A vertical rule's thickness is its width, a horizontal one's its height.
            rules.Add(part.Name.StartsWith("RuleV", StringComparison.Ordinal) ? drawn.Width : drawn.Height);
        }

        Assert.True(Assert.Single(rules) > gap);

        // No clue is drawn over the outer frame, which would leave it thinner on the clues' sides.
        RectF[] frame = [.. m_world.Map.SceneObject.Children.Where(c => c.Name is "RuleV0" or "RuleH0").Select(c => Snapped(RectTransform.Of(c).ScreenRect(height)))];
        // RuleV0 and RuleH0 are the frame's edges on the sides where the clues stand. Both
        // rectangles are snapped first, because an overlap counts only as it would be drawn;
        // touching is allowed.
        foreach (LevelTitle clue in m_world.Map.LineTitles.Concat(m_world.Map.RowTitles))
        {
            RectF face = Snapped(Rect(clue));
            Assert.All(frame, f => Assert.False(Overlaps(face, f), $"a clue at {face} over the frame at {f}"));
        }
    }

    // A rectangle as the pixel-snapped panel draws it.
    private static RectF Snapped(RectF r)
    {
        // Each edge is rounded by itself and the size follows from the rounded edges: 10.4 to 20.6
        // becomes 10 to 21, 11 wide, whereas rounding the width of 10.2 would give 10. Neighbours
        // sharing an edge thus still share it afterwards.
        float x = MathF.Round(r.X), y = MathF.Round(r.Y);
        return new RectF(x, y, MathF.Round(r.Right) - x, MathF.Round(r.Bottom) - y);
    }

    [Theory]
    [InlineData(315, 560, 29, 10f)]
    [InlineData(315, 560, 64, 8f)]
    [InlineData(382, 680, 105, 10f)]
    [InlineData(540, 960, 64, 12f)]
    [InlineData(800, 450, 64, 12f)]
    [InlineData(800, 600, 29, 12f)]
    [InlineData(640, 360, 105, 12f)]
    [InlineData(1280, 720, 105, 12f)]
    [InlineData(480, 270, 7, 12f)]
    public void Clue_numbers_stay_readable_apart_and_clear_of_the_board_on_small_boards(int width, int height, int level, float smallestFont)
    {
        OpenAt(width, height, level);
        m_world.Headless.Step();
        IEnumerable<RectF> cells = m_world.Map.LevelTiles.Select(Rect);
        // The left and top edges of the cells alone, without the clues, are what the numbers must
        // keep clear of.
        float left = cells.Min(r => r.X), top = cells.Min(r => r.Y);
        RectF column = RectTransform.Of(m_world.Panel!.SceneObject).ScreenRect(height);
        foreach (LevelTitle clue in m_world.Map.LineTitles.Concat(m_world.Map.RowTitles))
        {
            // Starts empty for each clue, as its first number has no neighbour to be compared
            // with.
            RectF? before = null;
            foreach (LevelTitle.NumItem item in clue.Nums)
            {
                Text text = item.NumText!;
                RectF slot = Rect(text);
                // The font size is in canvas units; the world scale turns it into the pixels the
                // player sees.
                float drawn = text.ShownFontSize * RectTransform.Of(text.SceneObject).WorldScale.Y;
                Assert.True(drawn >= smallestFont - 0.01f, $"a clue number drawn at {drawn} pixels at {width} x {height}");

                // Each number fits its own slot, the slots of a clue do not overlap, and the last
                // keeps clear of the board.
                float glyphs = text.PreferredWidth * RectTransform.Of(text.SceneObject).WorldScale.X;
                Assert.True(glyphs <= slot.Width + 0.5f, $"\"{text.Value}\" {glyphs} pixels wide in a slot of {slot.Width}");
                if (before is { } b)
                {
                    // A line's numbers run from left to right and a row's from top to bottom, so
                    // the edges to compare depend on the kind of clue.
                    Assert.True(clue.IsLine ? b.Right <= slot.X + 0.5f : b.Bottom <= slot.Y + 0.5f, $"slots {b} and {slot} overlap");
                }

                before = slot;
                // For a line the distance is taken from the glyphs, centred in their slot: a slot
                // from 10 to 30 with glyphs 12 wide ends its text at 26, which leaves 4 to cells
                // starting at 30. For a row the slot's bottom edge is used.
                float clearance = clue.IsLine ? left - (slot.X + (slot.Width / 2f) + (glyphs / 2f)) : top - slot.Bottom;
                Assert.True(clearance >= 1f, $"\"{text.Value}\" {clearance} pixels from the board at {width} x {height}");
                Assert.True(slot.X >= column.X && slot.Y >= 0f, $"\"{text.Value}\" at {slot} off the panel at {width} x {height}");
            }
        }
    }

    // Levels 80 and 40 share a board size and the runs of their longest line (so the board's
    // own scale), but not their columns' runs: the clues above the board differ in length.
    [Theory]
    [InlineData(1280, 720, 80, 40)]
    [InlineData(1280, 720, 40, 80)]
    [InlineData(800, 450, 80, 40)]
    [InlineData(315, 560, 64, 29)]
    public void A_level_started_after_another_on_the_same_board_is_laid_out_as_if_opened_first(int width, int height, int first, int then)
    {
        // Started in place, as the failure panel's restart does, rather than by opening the panel.
        OpenAt(width, height, first);
        // The panel and its layout stay alive across the change of level, so anything kept from
        // the first level would show in the measurements below.
        m_world.Panel!.StartLevel(then, false);
        m_world.Headless.Step();
        (string, RectF)[] controls = [.. Controls(m_world.Panel!)];
        RectF board = BoardArea();
        float[] fonts = Fonts();

        // A resize lays the panel out afresh for the level it shows.
        m_world.Headless.Resize(width + 10, height);
        m_world.Headless.Step();
        // The window must return to its first size, or the new places could not be compared with
        // those taken before.
        m_world.Headless.Resize(width, height);
        m_world.Headless.Step();

        Assert.Equal(board, BoardArea());
        Assert.Equal(controls, Controls(m_world.Panel!));
        Assert.Equal(fonts, Fonts());
    }

    /// <summary>
    /// Compares the sizes set on the texts, in the clues' fixed order, so a font left over from the
    /// earlier level is found even where the rectangles agree.
    /// </summary>
    private float[] Fonts() => [.. m_world.Map.LineTitles.Concat(m_world.Map.RowTitles).SelectMany(c => c.Nums).Select(n => n.NumText!.FontSize)];

    /// <summary>
    /// Finds the first filled rectangle of the given colour within a pixel of the layout's place.
    /// The tolerance is needed because the layout's edges may lie between pixels while the drawn
    /// ones are snapped; the drawn rectangle is returned, so callers measure what is on screen.
    /// </summary>
    private RectF Drawn(RectF place, Color color)
    {
        foreach (DrawCommand c in m_world.Headless.Display.Commands)
        {
            if (c.Kind == DrawCommandKind.FillRect && c.Color == color && MathF.Abs(c.Rect.X - place.X) <= 1f && MathF.Abs(c.Rect.Y - place.Y) <= 1f
                && MathF.Abs(c.Rect.Width - place.Width) <= 1f)
            {
                return c.Rect;
            }
        }

        // Nothing painted there fails the test at once, with the place in the message.
        throw new Xunit.Sdk.XunitException($"no cell drawn at {place}");
    }
}
