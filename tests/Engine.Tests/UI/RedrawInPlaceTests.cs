/*
 * Tests that the world's display list, whether mended in place or drawn anew, equals what a full
 * pass would draw at that moment. Each test builds a Fixture scene, steps once for a first list,
 * edits the scene and steps again. The world's DrawnFrames and RedrawnFrames counters tell which
 * path ran, while a second DisplayList filled by the world's Drawer gives the expected commands.
 * One test goes through named edits, one through long seeded random runs, and one covers the focus
 * ring, which is appended behind the commands of the walk.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A frame in which only widgets' own looks changed mends the last display list in place of
/// drawing it afresh; whatever changes, the list must be the very one a fresh pass draws.
/// </summary>
public sealed class RedrawInPlaceTests
{
    /// <summary>
    /// The empty string comes first so that the fixture can skip it by starting at index 1, while
    /// the random edits may still choose it.
    /// </summary>
    private static readonly string[] s_texts = ["", "Level", "Level 12", "two\nlines", "a longer line that wraps in its box"];

    /// <summary>
    /// Each name must have a case in the switch of the test below, which throws on one it does not
    /// know.
    /// </summary>
    public static TheoryData<string, bool> Edits => new()
    {
        // An edit of the scene below, and whether the frame after it mends the list in place.
        { "colour", true },
        { "colour under a half alpha group", true },
        { "colour on a snapping canvas", true },
        { "tint", true },
        { "text of as many runs", true },
        { "fill amount", true },
        { "sprite", true },
        { "raw image's part", true },
        { "colours of many widgets", true },
        { "colour to clear", false },
        { "text emptied", false },
        { "colour and a move", false },
        { "alpha group", false },
        { "pointer target", false },
        { "mask", false },
        { "move", false },
        { "enabled", false },
        { "sorting order", false },
        { "window size", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Only_a_change_of_widgets_own_looks_mends_the_list_and_either_way_it_is_the_fresh_one(string edit, bool inPlace)
    {
        using Nonogram.Testing.TestHost t = Ui.Host();
        // A fixed seed gives each edit the same scene, so a case differs from the others only by
        // its edit.
        var scene = new Fixture(new Random(1));
        t.Host.Step();
        // Read after the first frame, which has no earlier list to mend, so that only the frame
        // after the edit is counted.
        long drawn = t.World.DrawnFrames, redrawn = t.World.RedrawnFrames;

        switch (edit)
        {
            case "colour": scene.Images[1].Color = new Color(10, 20, 30, 255); break;
            // Images[0] is the background, so Images[i + 1] is the fixture's "img" + i. Images[3]
            // is img2, below the alpha group, and Images[4] is img3, below the pixel-perfect
            // nested canvas.
            case "colour under a half alpha group": scene.Images[3].Color = new Color(10, 20, 30, 255); break;
            case "colour on a snapping canvas": scene.Images[4].Color = new Color(10, 20, 30, 255); break;
            case "tint": scene.Texts[0].Tint = new Color(200, 100, 50, 255); break;
            // Only the last digit differs from "Level 12", so the text needs as many runs as
            // before and its commands can be replaced where they stand.
            case "text of as many runs": scene.Texts[1].Value = "Level 13"; break;
            case "fill amount": scene.Filled.FillAmount = 0.3f; break;
            case "sprite": scene.Images[3].Sprite = scene.Sprite; break;
            case "raw image's part": scene.Raw.UvRect = new RectF(0.5f, 0f, 0.5f, 1f); break;
            case "colours of many widgets":
                foreach (Image image in scene.Images)
                {
                    image.Color = new Color(1, 2, 3, 200);
                }

                break;
            case "colour to clear": scene.Images[3].Color = Color.Clear; break;
            case "text emptied": scene.Texts[1].Value = ""; break;
            case "colour and a move":
                // The colour alone could be mended; together with the move of another widget the
                // whole frame has to be drawn afresh.
                scene.Images[3].Color = new Color(10, 20, 30, 255);
                scene.Images[4].RectTransform.AnchoredPosition += new Vector2(5, 0);
                break;
            case "alpha group": scene.Group.Alpha = 0.25f; break;
            case "pointer target": scene.Images[1].RaycastTarget = false; break;
            case "mask": scene.Mask.Clip = false; break;
            case "move": scene.Images[0].RectTransform.SizeDelta += new Vector2(7, 3); break;
            case "enabled": scene.Texts[0].Enabled = false; break;
            case "sorting order": scene.Nested.SortingOrder = -5; break;
            case "window size": t.Host.Resize(600, 900); break;
            default: throw new ArgumentOutOfRangeException(nameof(edit), edit, null);
        }

        t.Host.Step();
        // DrawnFrames goes up on both paths, RedrawnFrames only when the list was mended.
        Assert.Equal(drawn + 1, t.World.DrawnFrames);
        Assert.Equal(redrawn + (inPlace ? 1 : 0), t.World.RedrawnFrames);
        AssertFresh(t.World);
    }

    [Fact]
    public void Over_random_edits_of_every_kind_the_kept_list_is_always_the_fresh_one()
    {
        using Nonogram.Testing.TestHost t = Ui.Host();
        // One generator builds the scene and chooses the edits, so a failing step can be repeated.
        // An extra draw from it anywhere changes all that follows.
        var random = new Random(20261225);
        var scene = new Fixture(random);
        t.Host.Step();
        // About 0.7 * 600 = 420 steps change only looks, but some of those still need a fresh
        // pass, such as a colour set to clear. The check at the end therefore asks for no more
        // than a third, 200 mended frames.
        const int Steps = 600;
        long redrawn = t.World.RedrawnFrames;
        for (int step = 0; step < Steps; step++)
        {
            // Most steps change only looks, so that long runs of frames mend one list.
            bool looksOnly = random.NextDouble() < 0.7;
            // The upper bound is exclusive: one to three edits share a frame, so combinations are
            // tried as well as single changes.
            int edits = random.Next(1, 4);
            // Names the edits of this step for the failure message.
            var done = new List<string>();
            for (int e = 0; e < edits; e++)
            {
                done.Add(looksOnly ? scene.EditLooks(random) : scene.EditAnything(random, t));
            }

            t.Host.Step();
            AssertFresh(t.World, $"step {step}: {string.Join(", ", done)}");
        }

        // The mending path did run, most of the time.
        Assert.InRange(t.World.RedrawnFrames - redrawn, Steps / 3, Steps);
    }

    [Fact]
    public void The_focus_ring_drawn_after_the_walk_comes_once_after_a_mended_list()
    {
        using Nonogram.Testing.TestHost t = Ui.Host();
        var scene = new Fixture(new Random(1));
        // The button stands on a canvas of its own, outside the fixture, to give the Tab key
        // something to focus.
        Ui.ImageBox(Ui.Canvas("Buttons", order: 5), "button", 100, 100, 200, 80).SceneObject.AddComponent<Button>();
        t.Host.Step();
        t.Host.TapKey(Key.Tab);
        // The ring must look the same in this frame and in the next, since its commands are
        // compared exactly below.
        t.Host.StepFrames(30);
        // A copy is needed because the next frame changes the list in place.
        DrawCommand[] before = t.World.Display.Commands.ToArray();
        long redrawn = t.World.RedrawnFrames;

        scene.Images[1].Color = new Color(10, 20, 30, 255);
        t.Host.Step();
        var fresh = new DisplayList();
        // This pass draws the walk without the ring, so fresh.Count is the place where the ring's
        // commands begin in the world's list.
        t.World.Drawer.Draw(t.World, fresh);
        DrawCommand[] after = t.World.Display.Commands.ToArray();
        Assert.Equal(redrawn + 1, t.World.RedrawnFrames);
        // Without a ring both tails would be empty, and the last comparison would prove nothing.
        Assert.True(before.Length > fresh.Count, "the ring is drawn");
        Assert.Equal(fresh.Commands.ToArray(), after[..fresh.Count]);
        // A colour edit keeps the number of commands, so the ring starts at the same index in both
        // lists. A ring added twice or lost would change the length of this tail.
        Assert.Equal(before[fresh.Count..], after[fresh.Count..]);
    }

    /// <summary>The world's list against a fresh pass into another list, and the pointer targets that pass leaves against those before.</summary>
    private static void AssertFresh(World world, string? what = null)
    {
        DrawCommand[] kept = world.Display.Commands.ToArray();
        // The points lie within 300 x 500, the smallest window that the random edits set.
        Vector2[] points = [new(20, 20), new(100, 150), new(200, 300), new(60, 420), new(250, 100)];
        // The hits are stored in an array before the fresh pass, since that pass leaves pointer
        // targets of its own. The query at the end of the method runs after it and sees the new
        // ones.
        Graphic?[] hitsBefore = [.. points.Select(p => world.Ui.Raycast(p, out _))];
        var fresh = new DisplayList();
        world.Drawer.Draw(world, fresh);
        DrawCommand[] expected = fresh.Commands.ToArray();
        if (!kept.AsSpan().SequenceEqual(expected))
        {
            // Finds the first differing command for the message. If one list is only a shorter
            // copy of the other, this ends at the shorter length: 5 and 7 commands with the same
            // first five give 5.
            int at = 0;
            while (at < Math.Min(kept.Length, expected.Length) && kept[at] == expected[at])
            {
                at++;
            }

            Assert.Fail($"{what}: the kept list ({kept.Length} commands) differs from a fresh one ({expected.Length}) at {at}");
        }

        Assert.Equal(hitsBefore, points.Select(p => world.Ui.Raycast(p, out _)));
    }

    /// <summary>Two root canvases, a nested one sorting itself, a mask, an alpha group, and widgets of every kind.</summary>
    private sealed class Fixture
    {
        public Fixture(Random random)
        {
            RectTransform back = Ui.Canvas("Back");
            RectTransform front = Ui.Canvas("Front", order: 2);
            var texture = Texture.FromPixels("sheet", 32, 32, new byte[32 * 32 * 4]);
            Sprite = Sprite.FromTexture(texture, new Vector4(8, 8, 8, 8));
            // This background becomes Images[0] but is not put into Boxes, so the random edits
            // never move, reparent or switch off its own object.
            Images.Add(Ui.ImageBox(back, "bg", 0, 0, 540, 960));
            RectTransform masked = Ui.Box(back, "masked", 20, 40, 300, 200);
            Mask = masked.Add<RectMask>();
            RectTransform grouped = Ui.Box(back, "grouped", 40, 300, 400, 300);
            Group = grouped.Add<AlphaGroup>();
            Group.Alpha = 0.5f;
            RectTransform nested = Ui.Box(back, "nested", 100, 500, 300, 300);
            Nested = nested.Add<Canvas>();
            Nested.OverrideSorting = true;
            Nested.SortingOrder = 1;
            Nested.PixelPerfect = true;
            Boxes.AddRange([back, front, masked, grouped, nested]);
            // The order matters to the named edits: image i goes below parents[i % 5], so each
            // parent gets two, and text i goes below parents[i], which leaves the front canvas
            // without text.
            RectTransform[] parents = [back, masked, grouped, nested, front];
            for (int i = 0; i < 10; i++)
            {
                RectTransform parent = parents[i % parents.Length];
                Image image = Ui.ImageBox(parent, "img" + i, random.Next(0, 200), random.Next(0, 200), random.Next(10, 150), random.Next(10, 150));
                image.Color = RandomColor(random);
                // True for images 1, 4 and 7, which lie below the mask, the front canvas and the
                // alpha group.
                if (i % 3 == 1)
                {
                    image.Sprite = Sprite;
                    image.Type = ImageType.Sliced;
                }

                Images.Add(image);
                Boxes.Add(image.RectTransform);
            }

            // This is img4 on the front canvas. The loop gave it the sprite and the sliced type;
            // the type is replaced here and the sprite stays.
            Filled = Images[5];
            Filled.Type = ImageType.Filled;
            Filled.FillAmount = 0.5f;
            for (int i = 0; i < 4; i++)
            {
                Text text = Ui.Box(parents[i], "text" + i, 10, 10 + (i * 30), 200, 60).Add<Text>();
                // The index runs from 1 to 4, so the four texts start with different, non-empty
                // strings.
                text.Value = s_texts[1 + (i % (s_texts.Length - 1))];
                text.FontSize = 20 + i;
                text.HorizontalOverflow = HorizontalWrapMode.Wrap;
                Texts.Add(text);
                Boxes.Add(text.RectTransform);
            }

            // Fixes the value that the "Level 13" edit starts from, whatever the order of s_texts.
            Texts[1].Value = "Level 12";
            Raw = Ui.Box(front, "raw", 300, 600, 100, 100).Add<RawImage>();
            Raw.Texture = texture;
            Boxes.Add(Raw.RectTransform);
        }

        public List<Image> Images { get; } = [];

        public List<Text> Texts { get; } = [];

        /// <summary>
        /// The rectangles that EditAnything may switch, move or reparent: canvases and containers
        /// as well as widgets, so one edit can affect a whole subtree.
        /// </summary>
        public List<RectTransform> Boxes { get; } = [];

        public RawImage Raw { get; }

        public Image Filled { get; }

        public Sprite Sprite { get; }

        public RectMask Mask { get; }

        public AlphaGroup Group { get; }

        public Canvas Nested { get; }

        private IEnumerable<Graphic> Graphics => Images.Cast<Graphic>().Concat(Texts).Append(Raw);

        /// <summary>
        /// Makes one random change to the look of a widget and returns its description for the
        /// failure message. It changes no rectangle, parent or order, but may still force a fresh
        /// pass, for instance by emptying a text.
        /// </summary>
        public string EditLooks(Random random)
        {
            Graphic g = Pick(random, [.. Graphics]);
            switch (random.Next(10))
            {
                // Colour gets three of the ten numbers and tint two, so they come up more often
                // than the rest. One colour in eight is clear, which RandomColor itself cannot
                // return.
                case 0 or 7 or 8:
                    g.Color = random.Next(8) == 0 ? Color.Clear : RandomColor(random);
                    return $"colour of {g.Name}";
                case 1 or 9:
                    g.Tint = RandomColor(random);
                    return $"tint of {g.Name}";
                case 2:
                    Text text = Pick(random, Texts);
                    text.Value = Pick(random, s_texts);
                    return $"text of {text.Name}";
                case 3:
                    Text sized = Pick(random, Texts);
                    sized.FontSize = random.Next(12, 40);
                    return $"size of {sized.Name}";
                case 4:
                    Image image = Pick(random, Images);
                    // Sprite, type and fill are set together without regard to each other, so an
                    // image may be sliced or filled while it has no sprite.
                    image.Sprite = random.Next(2) == 0 ? null : Sprite;
                    image.Type = (ImageType)random.Next(3);
                    image.FillAmount = (float)random.NextDouble();
                    image.FillOrigin = random.Next(2);
                    return $"image of {image.Name}";
                case 5:
                    // The left edge stays below 0.5 and the width is 0.5, so the part never
                    // reaches past the texture's right edge at 1.
                    Raw.UvRect = new RectF((float)random.NextDouble() * 0.5f, 0f, 0.5f, 1f);
                    return "part of the raw image";
                default:
                    // Assigning the value already held must leave the list correct too.
                    g.Color = g.Color;
                    return $"same colour of {g.Name}";
            }
        }

        /// <summary>
        /// Makes one random change of structure, placement, order or window, or in one case of
        /// twelve falls back to EditLooks. The box is drawn before the switch even where it goes
        /// unused, so each call takes that number from the generator.
        /// </summary>
        public string EditAnything(Random random, Nonogram.Testing.TestHost t)
        {
            RectTransform box = Pick(random, Boxes);
            switch (random.Next(12))
            {
                case 0:
                    box.SceneObject.SetActive(!box.SceneObject.ActiveSelf);
                    return $"activity of {box.Name}";
                case 1:
                    Graphic g = Pick(random, [.. Graphics]);
                    g.Enabled = !g.Enabled;
                    return $"enabled of {g.Name}";
                case 2:
                    RectTransform parent = Pick(random, Boxes);
                    // A box put below itself or one of its descendants would close a loop in the
                    // tree, and a box without a parent is a root canvas that has to stay one.
                    if (IsUnder(parent, box) || box.SceneObject.Parent is null)
                    {
                        return "no reparenting";
                    }

                    box.SetParent(parent);
                    return $"{box.Name} under {parent.Name}";
                case 3:
                    box.AnchoredPosition += new Vector2(random.Next(-30, 30), random.Next(-30, 30));
                    // The size is held at zero or above, since repeated shrinking would otherwise
                    // turn it negative.
                    box.SizeDelta = Vector2.Max(Vector2.Zero, box.SizeDelta + new Vector2(random.Next(-20, 20), random.Next(-20, 20)));
                    return $"move of {box.Name}";
                case 4:
                    // Gives 0, 0.5 or 1, so the group is at times wholly invisible and at times
                    // without effect.
                    Group.Alpha = random.Next(3) * 0.5f;
                    return "group's alpha";
                case 5:
                    Mask.Clip = !Mask.Clip;
                    return "mask";
                case 6:
                    Nested.SortingOrder = random.Next(-2, 4);
                    Nested.OverrideSorting = random.Next(3) != 0;
                    return "nested canvas's order";
                case 7:
                    Pick(random, [.. Graphics]).RaycastTarget = random.Next(2) == 0;
                    return "pointer target";
                case 8:
                    box.SceneObject.SetSiblingIndex(random.Next(0, 4));
                    return $"sibling place of {box.Name}";
                case 9:
                    t.Host.Resize(random.Next(300, 700), random.Next(500, 1000));
                    return "window size";
                case 10:
                    Nested.PixelPerfect = !Nested.PixelPerfect;
                    return "pixel snapping";
                default:
                    return EditLooks(random);
            }
        }

        private static bool IsUnder(RectTransform candidate, RectTransform ancestor)
        {
            // The walk starts at the candidate itself, so a box counts as being under itself.
            for (SceneObject? o = candidate.SceneObject; o is not null; o = o.Parent)
            {
                if (o == ancestor.SceneObject)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// The list must not be empty: Next(0) returns 0, and reading the first item would then
        /// throw.
        /// </summary>
        private static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

        /// <summary>
        /// Alpha starts at 1, so a random colour is never wholly transparent and clear colours come
        /// only from the explicit choice in EditLooks.
        /// </summary>
        private static Color RandomColor(Random random) =>
            new((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(1, 256));
    }
}
