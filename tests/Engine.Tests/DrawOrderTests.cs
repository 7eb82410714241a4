/*
 * Gives DrawOrder.Arrange lists of commands and compares the indices it returns, in drawing order,
 * with those expected. Two tables hold small cases, without and with an ITextCover that tells
 * where glyphs land. Other tests follow the Backdrop colour and reuse one DrawOrder while its list
 * changes, since it must notice which changes matter. A random test then checks the rules pixel by
 * pixel, using LastCovering, Covers and Holds as simple models of its own. The factories near the
 * end build the commands for a target of 40 by 30.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.Tests;

/// <summary>
/// The drawing order gathers commands of one texture into runs and leaves out what a whole-target
/// fill hides, without changing a pixel: every pixel is covered by the same commands in the same
/// order, and nothing crosses a text, a clip or a material.
/// </summary>
public sealed class DrawOrderTests
{
    private const float Width = 40f, Height = 30f;

    /// <summary>
    /// Sprites gather by texture object, so two separate textures are enough and their blank pixels
    /// do not matter.
    /// </summary>
    private static readonly Texture s_a = Texture.FromPixels("a", 1, 1, new byte[4]);
    private static readonly Texture s_b = Texture.FromPixels("b", 1, 1, new byte[4]);
    private static readonly Font s_font = new("font", "none.ttf");
    private static readonly Font s_otherFont = new("other", "none.ttf");
    private static readonly Material s_wipe = new(Material.CircleWipe);
    private static readonly Color s_paper = new(245, 241, 232);

    /// <summary>
    /// Each row holds a description, the commands as written and the indices expected back. In the
    /// first row the fills at x 10 and 20 overlap no mark written before them, so they join fill 0,
    /// and the later marks join mark 1: 0, 2, 4, 1, 3, 5. An index missing from the result is a
    /// command left out, as in the last row, where the covering fill at 2 is itself replaced by
    /// clearing the target.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int[]> Orders() => new()
    {
        { "cells and their marks: the fills, then the marks", [Fill(0, 0, 10, 10), Mark(s_a, 2, 2, 6, 6), Fill(10, 0, 10, 10), Mark(s_a, 12, 2, 6, 6), Fill(20, 0, 10, 10), Mark(s_a, 22, 2, 6, 6)], [0, 2, 4, 1, 3, 5] },
        { "a fill under an earlier mark stays after it", [Fill(0, 0, 10, 10), Mark(s_a, 5, 0, 10, 10), Fill(10, 0, 10, 10)], [0, 1, 2] },
        { "rectangles that only touch share no pixel", [Fill(0, 0, 10, 10), Mark(s_a, 0, 0, 10, 10), Fill(10, 0, 10, 10)], [0, 2, 1] },
        { "the nearest run of the same texture", [Mark(s_a, 0, 0, 5, 5), Mark(s_b, 10, 0, 5, 5), Mark(s_a, 20, 0, 5, 5), Mark(s_b, 30, 0, 5, 5)], [0, 2, 1, 3] },
        { "an outline draws from the fills' texture", [Fill(0, 0, 10, 10), Mark(s_a, 2, 2, 6, 6), Outline(10, 0, 10, 10)], [0, 2, 1] },
        { "a text holds its place", [Fill(0, 0, 10, 10), Text(20, 20, 5, 5), Fill(10, 0, 10, 10)], [0, 1, 2] },
        { "a clip holds its place", [Fill(0, 0, 10, 10), Clip(0, 0, 20, 20), Fill(10, 0, 10, 10), Unclip(), Fill(20, 0, 5, 5)], [0, 1, 2, 3, 4] },
        { "a material holds its place", [Fill(0, 0, 10, 10), Wiped(20, 20, 5, 5), Mark(s_a, 10, 10, 5, 5), Fill(10, 0, 10, 10)], [0, 1, 2, 3] },
        { "an empty rectangle holds its place", [Fill(0, 0, 10, 10), Mark(s_a, 2, 2, 6, 6), Fill(10, 0, 0, 10), Fill(20, 0, 10, 10)], [0, 1, 2, 3] },
        { "a translucent whole-target fill is drawn", [Fill(0, 0, Width, Height, 128), Fill(0, 0, 10, 10)], [0, 1] },
        { "a whole-target fill inside a clip is drawn", [Clip(0, 0, Width, Height), Fill(0, 0, Width, Height), Unclip()], [0, 1, 2] },
        { "a whole-target fill with a material is drawn", [Wiped(0, 0, Width, Height)], [0] },
        { "a fill short of the target by a pixel is drawn", [Fill(0, 0, Width - 1, Height)], [0] },
        { "what the last whole-target fill covers is left out", [Fill(0, 0, Width, Height), Mark(s_a, 2, 2, 6, 6), Fill(-5, -5, Width + 10, Height + 10), Mark(s_b, 2, 2, 6, 6)], [3] },
    };

    /// <summary>With a backend that tells where a text's glyphs land (here: its box).</summary>
    public static TheoryData<string, DrawCommand[], int[]> TextOrders() => new()
    {
        { "texts of one font gather as the fills do", [Fill(0, 0, 10, 10), Text(2, 2, 6, 6), Fill(10, 0, 10, 10), Text(12, 2, 6, 6)], [0, 2, 1, 3] },
        { "a fill under an earlier text stays after it", [Fill(0, 0, 10, 10), Text(2, 2, 6, 6), Fill(5, 0, 10, 10)], [0, 1, 2] },
        { "a text with no glyphs holds its place", [Fill(0, 0, 10, 10), Text(20, 20, 0, 5), Fill(10, 0, 10, 10)], [0, 1, 2] },
        { "texts and sprites keep their own runs", [Mark(s_a, 0, 0, 5, 5), Text(10, 0, 5, 5), Mark(s_a, 20, 0, 5, 5), Text(30, 0, 5, 5)], [0, 2, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Commands_gather_into_runs_of_one_texture_where_no_pixel_changes(string what, DrawCommand[] commands, int[] expected)
    {
        var order = new DrawOrder();
        Assert.True(expected.SequenceEqual(order.Arrange(commands, Width, Height).ToArray()), what);
    }

    [Theory]
    [MemberData(nameof(TextOrders))]
    public void Texts_gather_by_where_the_backend_places_their_glyphs(string what, DrawCommand[] commands, int[] expected)
    {
        var order = new DrawOrder();
        Assert.True(expected.SequenceEqual(order.Arrange(commands, Width, Height, new BoxCover()).ToArray()), what);
    }

    [Theory]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 0, 2 }, true)]
    [InlineData(new int[0], false)]
    public void The_target_is_cleared_to_the_colour_of_the_fill_that_covers_it(int[] covering, bool expected)
    {
        var commands = new List<DrawCommand> { Fill(0, 0, 10, 10) };
        foreach (int at in covering)
        {
            // The green value tells the covering fills apart. For { 0, 2 } the first goes in front
            // with green 10 and the second lands at the end with green 12, so the backdrop must
            // have 12, the later one.
            commands.Insert(Math.Min(at, commands.Count), Fill(0, 0, Width, Height, 255, (byte)(10 + at)));
        }

        var order = new DrawOrder();
        order.Arrange(commands.ToArray(), Width, Height);
        Assert.Equal(expected, order.Backdrop is not null);
        if (expected)
        {
            Assert.Equal((byte)(10 + covering[^1]), order.Backdrop!.Value.G);
        }

        // A later frame without the fill clears to the host's own background again.
        order.Arrange([Fill(0, 0, 10, 10)], Width, Height);
        // The same DrawOrder is used again on purpose: a backdrop kept from the call before would
        // show here.
        Assert.Null(order.Backdrop);
    }

    [Fact]
    public void A_list_changed_only_in_colour_keeps_its_order_and_one_whose_commands_move_is_arranged_again()
    {
        var order = new DrawOrder();
        var cover = new LengthCover();
        DrawCommand[] list = [Fill(0, 0, Width, Height, green: 10), Fill(0, 0, 10, 10), Text(2, 2, 5, 5), Fill(10, 0, 10, 10)];
        // Index 0 is missing because that fill became the backdrop. The text covers x 2 to 7, so
        // the fill at x 10 may pass it and join fill 1.
        Assert.Equal([1, 3, 2], order.Arrange(list, Width, Height, cover).ToArray());

        // Colours change (the light moving along a row): the same order, the backdrop's new colour.
        list[0] = list[0] with { Color = list[0].Color with { G = 20 } };
        list[3] = list[3] with { Color = Color.White };
        // Had the old answer been reused whole, the backdrop would still have green 10; the order
        // may be kept, but the colour has to be read anew.
        Assert.Equal([1, 3, 2], order.Arrange(list, Width, Height, cover).ToArray());
        Assert.Equal((byte)20, order.Backdrop!.Value.G);

        // A longer text now reaches the fill after it; a fill moved under the text.
        list[2] = list[2] with { Text = "777" };
        // Three characters cover x 2 to 17 and so reach the fill at x 10, which must now stay
        // after the text. The text's Rect is unchanged, so comparing rectangles alone would miss
        // this.
        Assert.Equal([1, 2, 3], order.Arrange(list, Width, Height, cover).ToArray());
        list[2] = list[2] with { Text = "7" };
        Assert.Equal([1, 3, 2], order.Arrange(list, Width, Height, cover).ToArray());
        list[3] = list[3] with { Rect = new RectF(4, 0, 10, 10) };
        // The text is back to x 2 to 7, but the fill now starts at x 4 and lies over it, so it may
        // not pass.
        Assert.Equal([1, 2, 3], order.Arrange(list, Width, Height, cover).ToArray());

        // The covering fill made translucent covers nothing any more.
        list[0] = list[0] with { Color = list[0].Color with { A = 200 } };
        // Fill 0 is now drawn like any other command, and fill 3 still overlaps the text, so the
        // written order stands.
        Assert.Equal([0, 1, 2, 3], order.Arrange(list, Width, Height, cover).ToArray());
        Assert.Null(order.Backdrop);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_lists_keep_every_pixels_commands_in_order_and_nothing_crosses_what_holds_its_place(bool placedTexts)
    {
        ITextCover? texts = placedTexts ? new BoxCover() : null;
        // The fixed seed makes the same lists on each run, so a failing round can be repeated.
        var random = new Random(20261225);
        // One instance serves all the rounds, so that anything it wrongly keeps from an earlier
        // list shows up as a wrong order.
        var order = new DrawOrder();
        int moved = 0;
        for (int round = 0; round < 400; round++)
        {
            DrawCommand[] commands = RandomList(random);
            int[] arranged = order.Arrange(commands, Width, Height, texts).ToArray();
            // With a backdrop, everything up to and including the last covering fill is left out:
            // if that fill is at 4, the result must hold the indices from 5 on. Without one
            // nothing is left out.
            int start = order.Backdrop is null ? 0 : LastCovering(commands) + 1;

            // Every command after the covering fill, once each.
            Assert.Equal(Enumerable.Range(start, commands.Length - start), arranged.Order());

            // Each pixel centre sees the commands that cover it in the order written.
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var centre = new Vector2(x + 0.5f, y + 0.5f);
                    // Rectangles lie on multiples of 5 and centres on halves, so a centre is never
                    // on an edge and rounding cannot change the answer.
                    int[] written = [.. Enumerable.Range(start, commands.Length - start).Where(i => Covers(commands[i], centre))];
                    int[] drawn = [.. arranged.Where(i => Covers(commands[i], centre))];
                    Assert.Equal(written, drawn);
                }
            }

            // Texts, clips and materials stand between the same commands as written.
            for (int k = 0; k < arranged.Length; k++)
            {
                int i = arranged[k];
                // Counts the commands that hold their place before command i, as written and as
                // drawn. For a fill, a clip and a fill the written counts are 0, 0 and 1; drawing
                // the last fill ahead of the clip would give it 0 and fail.
                Assert.Equal(Enumerable.Range(start, i - start).Count(j => Holds(commands[j], placedTexts)), arranged[..k].Count(j => Holds(commands[j], placedTexts)));
            }

            // Had nothing moved, place k would hold index start + k; the sum of the differences is
            // checked after the loop.
            moved += arranged.Where((i, k) => i != start + k).Count();

            // One command moved a little: arranged as a fresh order arranges it, not as it was.
            int changed = random.Next(commands.Length);
            // The move can hit any kind of command. A whole-target fill shifted by 5 no longer
            // covers the left edge, so commands that it hid may have to come back.
            commands[changed] = commands[changed] with { Rect = commands[changed].Rect with { X = commands[changed].Rect.X + 5 } };
            Assert.Equal(new DrawOrder().Arrange(commands, Width, Height, texts).ToArray(), order.Arrange(commands, Width, Height, texts).ToArray());
        }

        // The lists are such that gathering happens, or the checks above prove nothing.
        Assert.True(moved > 400, $"only {moved} commands moved");
    }

    private static DrawCommand[] RandomList(Random random)
    {
        int count = random.Next(1, 40);
        var list = new List<DrawCommand>();
        // Counts the open clips, so that no more than three are nested and none is closed that was
        // not opened. A list may still end with clips open.
        int depth = 0;
        for (int i = 0; i < count; i++)
        {
            // Whole cells of a small grid, so that rectangles often touch and sometimes overlap.
            float x = random.Next(0, 8) * 5, y = random.Next(0, 6) * 5, w = random.Next(0, 3) * 5, h = random.Next(1, 3) * 5;
            int kind = random.Next(100);
            // The bounds add up, so 30 in 100 are fills, half of them translucent, and 25 are
            // marks of the first texture. A clip refused because three are open falls to the last
            // arm, which closes one; with none open that arm draws a fill instead. Widths of 0 are
            // wanted too, as empty rectangles hold their place.
            list.Add(kind switch
            {
                < 30 => Fill(x, y, w, h, (byte)(random.Next(2) == 0 ? 255 : 100)),
                < 55 => Mark(s_a, x, y, w, h),
                < 80 => Mark(s_b, x, y, w, h),
                < 85 => Outline(x, y, w, h),
                < 89 => Text(x, y, w, h),
                < 90 => Text(x, y, w, h) with { Font = s_otherFont },
                < 91 => Wiped(x, y, w, h),
                < 93 => Fill(0, 0, Width, Height),
                < 97 when depth < 3 => Clip(x, y, w, h),
                _ => depth > 0 ? Unclip() : Fill(x, y, w, h),
            });
            depth += list[^1].Kind == DrawCommandKind.PushClip ? 1 : list[^1].Kind == DrawCommandKind.PopClip ? -1 : 0;
        }

        return [.. list];
    }

    /// <summary>
    /// Gives the index of the last opaque fill of the whole target outside clips and without a
    /// material, or -1. Comparing with the exact target rectangle is enough here, because the other
    /// rectangles of RandomList are at most 10 wide.
    /// </summary>
    private static int LastCovering(DrawCommand[] commands)
    {
        int last = -1, depth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            DrawCommand c = commands[i];
            depth += c.Kind == DrawCommandKind.PushClip ? 1 : c.Kind == DrawCommandKind.PopClip ? -1 : 0;
            if (c.Kind == DrawCommandKind.FillRect && depth == 0 && c.Material is null && c.Color.A == 255 && c.Rect == new RectF(0, 0, Width, Height))
            {
                last = i;
            }
        }

        return last;
    }

    /// <summary>
    /// An outline counts as its whole box, and clips are not applied to what they enclose, so order
    /// is asked for even where a pixel would not be touched. Edges are left out, so an empty
    /// rectangle covers nothing.
    /// </summary>
    private static bool Covers(DrawCommand c, Vector2 p) =>
        c.Kind is not (DrawCommandKind.PushClip or DrawCommandKind.PopClip)
        && p.X > c.Rect.X && p.X < c.Rect.Right && p.Y > c.Rect.Y && p.Y < c.Rect.Bottom;

    /// <summary>
    /// Tells whether other commands must stay on their side of this one. A text does so only when
    /// no ITextCover places it, but one with an empty box does so either way. Asking for the width
    /// alone is enough, since RandomList makes no height below 5.
    /// </summary>
    private static bool Holds(DrawCommand c, bool placedTexts) =>
        (c.Kind == DrawCommandKind.Text && !placedTexts) || c.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip || c.Material is not null || c.Rect.Width <= 0f;

    /// <summary>
    /// Alpha and green can be set because the tests need translucent fills and fills that are told
    /// apart by colour.
    /// </summary>
    private static DrawCommand Fill(float x, float y, float w, float h, byte alpha = 255, byte green = 241) =>
        new(DrawCommandKind.FillRect, new RectF(x, y, w, h), s_paper with { G = green, A = alpha });

    private static DrawCommand Outline(float x, float y, float w, float h) =>
        new(DrawCommandKind.OutlineRect, new RectF(x, y, w, h), s_paper, Thickness: 1f);

    private static DrawCommand Mark(Texture texture, float x, float y, float w, float h) =>
        new(DrawCommandKind.Sprite, new RectF(x, y, w, h), s_paper, Texture: texture, Source: new RectF(0, 0, 1, 1));

    /// <summary>
    /// Position is the corner of the box, so LengthCover and BoxCover start from the same point.
    /// </summary>
    private static DrawCommand Text(float x, float y, float w, float h) =>
        new(DrawCommandKind.Text, new RectF(x, y, w, h), s_paper, Text: "7", Font: s_font, FontSize: 10f, Position: new Vector2(x, y));

    private static DrawCommand Wiped(float x, float y, float w, float h) =>
        new(DrawCommandKind.FillRect, new RectF(x, y, w, h), s_paper, Material: s_wipe);

    private static DrawCommand Clip(float x, float y, float w, float h) => new(DrawCommandKind.PushClip, new RectF(x, y, w, h), default);

    private static DrawCommand Unclip() => new(DrawCommandKind.PopClip, default, default);

    /// <summary>A backend whose glyphs of a text stand five pixels a character from its place, five high.</summary>
    private sealed class LengthCover : ITextCover
    {
        public bool TryCover(in DrawCommand text, out RectF cover)
        {
            // A "7" at x 2 reaches to 7 and "777" to 17, so the text alone can change what is
            // covered.
            cover = new RectF(text.Position.X, text.Position.Y, text.Text!.Length * 5f, 5f);
            return true;
        }
    }

    /// <summary>A backend whose glyphs of a text land in the text's box.</summary>
    private sealed class BoxCover : ITextCover
    {
        public bool TryCover(in DrawCommand text, out RectF cover)
        {
            // A box of width 0 is passed on as an empty cover with a result of true, which is how
            // the table gets its text with no glyphs.
            cover = text.Rect;
            return true;
        }
    }
}
