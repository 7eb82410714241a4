using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Typography;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Engine.RaylibBackend;

using Color = Engine.Drawing.Color;
using Material = Engine.Drawing.Material;
using Shader = Raylib_cs.Shader;

/// <summary>
/// Renders the engine's display list with raylib. Textures and fonts are uploaded on first use
/// and freed when the engine disposes them or the renderer closes. A font is rasterised with the
/// characters drawn so far and again, once per frame at most, when new ones appear (the first
/// time with the printable Latin range too), so a font costs only the glyphs the program shows. Materials with the circular wipe draw through a shader.
/// </summary>
internal sealed class RaylibRenderer : IDisposable, ITextCover
{
    private const string WipeShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 center;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            if (distance(gl_FragCoord.xy, center) < radius) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // Small textures share one page with the fills' white block (see TexturePage); the others,
    // and a paged texture drawn from beyond its edges, are uploaded on their own.
    private const int PageWidth = 512;
    private const int PageHeight = 256;
    private const int PagedSide = 128;
    private readonly Dictionary<Texture, Placed> m_textures = [];
    private readonly Dictionary<Texture, Texture2D> m_alone = [];
    private readonly TexturePage m_page = new(PageWidth, PageHeight, TextureEdges.Repeat, PagedSide);
    private Texture2D m_pageTexture;
    private readonly Dictionary<FontFace, RlFont> m_fonts = [];
    private readonly HashSet<FontFace> m_fallbackFonts = [];
    private readonly GlyphCollector m_glyphs = new();
    private readonly GlyphRasteriser m_rasteriser = new();
    private readonly List<FontFace> m_staleFonts = [];
    private readonly Stack<RectF> m_clips = new();
    private readonly DrawOrder m_order = new();

    // Each text run's bytes as raylib reads them (UTF-8, ending in a zero), kept with the string
    // the display list holds, so that drawing a frame encodes and allocates nothing.
    private readonly Dictionary<string, byte[]> m_utf8 = new(ReferenceEqualityComparer.Instance);
    private Shader m_wipe;
    private bool m_wipeLoaded;
    private int m_wipeCenter;
    private int m_wipeRadius;

    /// <summary>When set, every raylib call that draws is added to it as well (a benchmark replays them without the engine).</summary>
    internal List<RaylibCall>? Recording { get; set; }

    /// <summary>
    /// Clears the target of <paramref name="width"/> x <paramref name="height"/> to
    /// <paramref name="background"/> (or to the fill that covers it all) and draws the list, in
    /// the order <see cref="DrawOrder"/> gives.
    /// </summary>
    public void Render(DisplayList list, Color background, float width, float height)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        CollectGlyphs(commands);
        ReadOnlySpan<int> order = m_order.Arrange(commands, width, height, this);
        OpenPage();
        Raylib.ClearBackground(ToColor(m_order.Backdrop ?? background));
        for (int k = 0; k < order.Length; k++)
        {
            ref readonly DrawCommand c = ref commands[order[k]];
            bool wipe = c.Material is { Effect: Material.CircleWipe } && BeginWipe(c.Material, c.Rect);
            switch (c.Kind)
            {
                case DrawCommandKind.FillRect:
                    Raylib.DrawRectangleRec(ToRect(c.Rect), ToColor(c.Color));
                    Recording?.Add(new RaylibCall(RaylibCallKind.FillRect, ToRect(c.Rect), ToColor(c.Color)));
                    break;
                case DrawCommandKind.OutlineRect:
                    Raylib.DrawRectangleLinesEx(ToRect(c.Rect), c.Thickness, ToColor(c.Color));
                    Recording?.Add(new RaylibCall(RaylibCallKind.OutlineRect, ToRect(c.Rect), ToColor(c.Color), c.Thickness));
                    break;
                case DrawCommandKind.Sprite:
                    if (c.Texture is { IsDisposed: false } texture)
                    {
                        (Texture2D drawn, Rectangle source) = SourceOf(texture, c.Source);
                        Raylib.DrawTexturePro(drawn, source, ToRect(c.Rect), Vector2.Zero, 0f, ToColor(c.Color));
                        Recording?.Add(new RaylibCall(RaylibCallKind.Texture, ToRect(c.Rect), ToColor(c.Color), Texture: drawn, Source: source));
                    }

                    break;
                case DrawCommandKind.Text:
                    if (c.Font is not null && c.Text is { Length: > 0 })
                    {
                        float size = GlyphCollector.LineSize(c.Font, c.FontSize);
                        DrawText(GetFont(new FontFace(c.Font, GlyphCollector.Band(size))), c.Text, c.Position, size, ToColor(c.Color));
                    }

                    break;
                case DrawCommandKind.PushClip:
                    RectF clip = m_clips.Count > 0 ? m_clips.Peek().Intersect(c.Rect) : c.Rect;
                    m_clips.Push(clip);
                    ApplyClip(clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (m_clips.Count > 0)
                    {
                        m_clips.Pop();
                    }

                    if (m_clips.Count > 0)
                    {
                        ApplyClip(m_clips.Peek());
                    }
                    else
                    {
                        Raylib.EndScissorMode();
                        Recording?.Add(new RaylibCall(RaylibCallKind.EndScissor));
                    }

                    break;
                default:
                    break;
            }

            if (wipe)
            {
                Raylib.EndShaderMode();
                Recording?.Add(new RaylibCall(RaylibCallKind.EndShader));
            }
        }

        if (m_clips.Count > 0)
        {
            m_clips.Clear();
            Raylib.EndScissorMode();
            Recording?.Add(new RaylibCall(RaylibCallKind.EndScissor));
        }
    }

    /// <summary>Rasterises the faces' characters on another core; needs no window.</summary>
    internal Task PrepareGlyphsAside(Func<IReadOnlyList<(FontFace Face, int[] Codepoints)>> faces) => m_rasteriser.PrepareAside(faces);

    public void Dispose()
    {
        foreach (Placed placed in m_textures.Values)
        {
            if (!placed.OnPage)
            {
                Raylib.UnloadTexture(placed.Texture);
            }
        }

        foreach (Texture2D t in m_alone.Values)
        {
            Raylib.UnloadTexture(t);
        }

        if (m_pageTexture.Id != 0)
        {
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            Raylib.UnloadTexture(m_pageTexture);
            m_pageTexture = default;
        }

        foreach ((FontFace face, RlFont loaded) in m_fonts)
        {
            if (!m_fallbackFonts.Contains(face))
            {
                Raylib.UnloadFont(loaded);
            }
        }

        m_textures.Clear();
        m_alone.Clear();
        m_fonts.Clear();
        m_rasteriser.Dispose();
        if (m_wipeLoaded)
        {
            Raylib.UnloadShader(m_wipe);
            m_wipeLoaded = false;
        }
    }

    private unsafe void DrawText(RlFont font, string text, Vector2 position, float size, RlColor color)
    {
        if (!m_utf8.TryGetValue(text, out byte[]? bytes))
        {
            // Texts that change every frame (a counter) would pile up; start afresh now and then.
            if (m_utf8.Count > 4096)
            {
                m_utf8.Clear();
            }

            bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, bytes);
            m_utf8[text] = bytes;
        }

        fixed (byte* p = bytes)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, 0f, color);
        }

        Recording?.Add(new RaylibCall(RaylibCallKind.Text, Color: color, Font: font, Text: bytes, Position: position, Size: size));
    }

    /// <summary>The glyph quads of a text as <c>DrawTextEx</c> places them (no spacing, lines the size and two pixels apart), a pixel wider all round.</summary>
    public unsafe bool TryCover(in DrawCommand text, out RectF cover)
    {
        cover = default;
        if (text.Font is null || text.Text is not { Length: > 0 } s)
        {
            return false;
        }

        float size = GlyphCollector.LineSize(text.Font, text.FontSize);
        RlFont font = GetFont(new FontFace(text.Font, GlyphCollector.Band(size)));
        if (font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
        }

        float scale = size / font.BaseSize, pad = font.GlyphPadding * scale;
        float penX = 0f, penY = 0f;
        float left = float.PositiveInfinity, top = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.NegativeInfinity;
        for (int k = 0; k < s.Length;)
        {
            // Raylib reads the UTF-8 bytes; a lone surrogate there is a replacement character, not told here.
            if (System.Text.Rune.DecodeFromUtf16(s.AsSpan(k), out System.Text.Rune rune, out int units) != System.Buffers.OperationStatus.Done)
            {
                return false;
            }

            k += units;
            int cp = rune.Value;
            if (cp == '\n')
            {
                penY += size + 2f;
                penX = 0f;
                continue;
            }

            int index = Raylib.GetGlyphIndex(font, cp);
            GlyphInfo glyph = font.Glyphs[index];
            Rectangle rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float x = text.Position.X + penX + (glyph.OffsetX * scale) - pad, y = text.Position.Y + penY + (glyph.OffsetY * scale) - pad;
                left = MathF.Min(left, x);
                top = MathF.Min(top, y);
                right = MathF.Max(right, x + ((rec.Width + (2f * font.GlyphPadding)) * scale));
                bottom = MathF.Max(bottom, y + ((rec.Height + (2f * font.GlyphPadding)) * scale));
            }

            penX += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }

        if (!(right > left && bottom > top))
        {
            return false;
        }

        cover = new RectF(left - 1f, top - 1f, right - left + 2f, bottom - top + 2f);
        return true;
    }

    private void ApplyClip(RectF r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Recording?.Add(new RaylibCall(RaylibCallKind.Scissor, new Rectangle(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Ceiling(r.Width), MathF.Ceiling(r.Height))));
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToColor(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The page, made with the window's first frame, and the fills drawn from its white block.</summary>
    private void OpenPage()
    {
        if (m_pageTexture.Id != 0)
        {
            return;
        }

        RlImage blank = Raylib.GenImageColor(PageWidth, PageHeight, new RlColor(0, 0, 0, 0));
        m_pageTexture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (m_pageTexture.Id == 0)
        {
            return;
        }

        Raylib.SetTextureFilter(m_pageTexture, TextureFilter.Bilinear);
        UpdatePage(TexturePage.WhiteBlock(), 0, 0, TexturePage.WhiteSide, TexturePage.WhiteSide);
        RectF white = TexturePage.WhiteSource;
        Raylib.SetShapesTexture(m_pageTexture, ToRect(white));
    }

    /// <summary>The texture to draw <paramref name="source"/> of <paramref name="texture"/> from, and that part of it.</summary>
    private (Texture2D Texture, Rectangle Source) SourceOf(Texture texture, RectF source)
    {
        Placed placed = GetTexture(texture);
        if (!placed.OnPage)
        {
            return (placed.Texture, ToRect(source));
        }

        if (TexturePage.Covers(source, texture.Width, texture.Height))
        {
            return (placed.Texture, new Rectangle(source.X + placed.X, source.Y + placed.Y, source.Width, source.Height));
        }

        // Drawn from beyond its edges (a tiled image): that needs a texture that wraps by itself.
        if (!m_alone.TryGetValue(texture, out Texture2D alone))
        {
            alone = UploadAlone(texture);
            m_alone[texture] = alone;
        }

        return (alone, ToRect(source));
    }

    private Placed GetTexture(Texture texture)
    {
        if (m_textures.TryGetValue(texture, out Placed placed))
        {
            return placed;
        }

        placed = m_pageTexture.Id != 0 && m_page.TryPlace(texture.Width, texture.Height, out int x, out int y) && PagePixels(texture) is { } rgba
            ? PlaceOnPage(rgba, texture.Width, texture.Height, x, y)
            : new Placed(UploadAlone(texture), 0, 0, false);
        m_textures[texture] = placed;
        texture.Disposed += OnTextureDisposed;
        return placed;
    }

    private Placed PlaceOnPage(byte[] rgba, int width, int height, int x, int y)
    {
        UpdatePage(m_page.Bordered(rgba, width, height), x - 1, y - 1, width + 2, height + 2);
        return new Placed(m_pageTexture, x, y, true);
    }

    private unsafe void UpdatePage(byte[] rgba, int x, int y, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            Raylib.UpdateTextureRec(m_pageTexture, new Rectangle(x, y, width, height), pixels);
        }
    }

    /// <summary>The texture's pixels as RGBA, decoded as its own upload would decode them; null when they cannot be read.</summary>
    private static unsafe byte[]? PagePixels(Texture texture)
    {
        if (texture.Rgba is { } rgba)
        {
            return rgba;
        }

        RlImage image = texture.FilePath is not null ? Raylib.LoadImage(texture.FilePath)
            : texture.PngBytes is not null ? Raylib.LoadImageFromMemory(".png", texture.PngBytes)
            : default;
        try
        {
            if (image.Data is null || image.Width != texture.Width || image.Height != texture.Height)
            {
                return null;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return image.Format == PixelFormat.UncompressedR8G8B8A8 ? new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray() : null;
        }
        finally
        {
            if (image.Data is not null)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static Texture2D UploadAlone(Texture texture)
    {
        Texture2D uploaded = texture.FilePath is not null ? Raylib.LoadTexture(texture.FilePath)
            : texture.PngBytes is not null ? UploadPng(texture.PngBytes)
            : Upload(texture.Rgba!, texture.Width, texture.Height);
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        return uploaded;
    }

    private static Texture2D UploadPng(byte[] png)
    {
        RlImage image = Raylib.LoadImageFromMemory(".png", png);
        Texture2D uploaded = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return uploaded;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    // A place on the page is not given out again; an upload of its own is freed.
    private void OnTextureDisposed(Texture texture)
    {
        if (m_textures.Remove(texture, out Placed placed) && !placed.OnPage)
        {
            Raylib.UnloadTexture(placed.Texture);
        }

        if (m_alone.Remove(texture, out Texture2D alone))
        {
            Raylib.UnloadTexture(alone);
        }
    }

    /// <summary>Where a texture is drawn from: the page at (X, Y), or a texture of its own.</summary>
    private readonly record struct Placed(Texture2D Texture, int X, int Y, bool OnPage);

    /// <summary>Drops the fonts whose atlases lack characters of this frame's texts; they are rasterised again when drawn.</summary>
    private void CollectGlyphs(ReadOnlySpan<DrawCommand> commands)
    {
        m_glyphs.Collect(commands, m_staleFonts);
        foreach (FontFace face in m_staleFonts)
        {
            if (m_fonts.Remove(face, out RlFont old) && !m_fallbackFonts.Remove(face))
            {
                Raylib.UnloadFont(old);
            }
        }

        m_staleFonts.Clear();
    }

    private bool BeginWipe(Material material, RectF rect)
    {
        if (!m_wipeLoaded)
        {
            m_wipe = Raylib.LoadShaderFromMemory(null, WipeShader);
            m_wipeLoaded = true;
            m_wipeCenter = Raylib.GetShaderLocation(m_wipe, "center");
            m_wipeRadius = Raylib.GetShaderLocation(m_wipe, "radius");
        }

        if (!Raylib.IsShaderValid(m_wipe))
        {
            return false;
        }

        // The fragment position is in framebuffer pixels (more than window units on a dense
        // screen) and counts from the bottom of the window.
        float density = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var center = new Vector2((rect.X + (rect.Width / 2f)) * density, Raylib.GetRenderHeight() - ((rect.Y + (rect.Height / 2f)) * density));
        float radius = material.GetFloat(Material.RadiusName) * MathF.Max(rect.Width, rect.Height) * density;
        Raylib.SetShaderValue(m_wipe, m_wipeCenter, center, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_wipe, m_wipeRadius, radius, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(m_wipe);
        Recording?.Add(new RaylibCall(RaylibCallKind.BeginWipe, Position: center, Size: radius));
        return true;
    }

    private RlFont GetFont(FontFace face)
    {
        if (!m_fonts.TryGetValue(face, out RlFont loaded))
        {
            loaded = Rasterise(m_rasteriser, face, m_glyphs.Codepoints(face));
            if (!Raylib.IsFontValid(loaded))
            {
                EngineLog.Error($"Font '{face.Font.FilePath}' could not be loaded; raylib's built-in font stands in.");
                loaded = Raylib.GetFontDefault();
                m_fallbackFonts.Add(face);
            }
            else
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            }

            m_fonts[face] = loaded;
        }

        return loaded;
    }

    /// <summary>
    /// Packs the face's glyphs of the code points on an atlas that holds them all and uploads it.
    /// (Raylib's own atlas is sized by an estimate that can come out too small, and then it leaves
    /// the last glyphs out: a text lost its "x".) Default on failure.
    /// </summary>
    private static unsafe RlFont Rasterise(GlyphRasteriser rasteriser, FontFace face, int[] codepoints)
    {
        const int padding = 4;
        int baseSize = face.Band;
        GlyphInfo* glyphs = rasteriser.Glyphs(face, codepoints);
        if (glyphs is null)
        {
            return default;
        }

        int count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            RlImage image = glyphs[i].Image;
            sizes[i] = image.Data is null ? (0, 0) : (image.Width, image.Height);
        }

        var at = new (int X, int Y)[count];
        (int width, int height) = GlyphAtlasLayout.Pack(sizes, padding, at);

        // White with the glyph's coverage as alpha, as raylib's own atlas is. The pixels live only
        // until the upload (the GL keeps its own copy) and outside the managed heap, where they
        // would stay as garbage until a full collection.
        nuint bytes = (nuint)width * (nuint)height * 2;
        byte* pixels = (byte*)NativeMemory.AllocZeroed(bytes);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(at[i].X, at[i].Y, sizes[i].Width, sizes[i].Height);
            byte* source = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < sizes[i].Height; y++)
            {
                byte* row = pixels + ((((at[i].Y + y) * width) + at[i].X) * 2);
                for (int x = 0; x < sizes[i].Width; x++)
                {
                    row[x * 2] = 255;
                    row[(x * 2) + 1] = source[(y * sizes[i].Width) + x];
                }
            }

            // The bitmap stays with the rasteriser's cache; drawing needs only the rectangle and metrics.
            glyphs[i].Image = default;
        }

        var atlas = new RlImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        NativeMemory.Free(pixels);

        // Freed by raylib's UnloadFont: the glyph array (its images are cleared), the rectangles, the texture.
        return new RlFont
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>Saves the frame drawn so far as a PNG file.</summary>
    public static unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        RlImage image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen reads back as 8-bit RGBA; the engine's own writer is many times faster than raylib's.
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                return false;
            }

            PngWriter.Write(path, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot '{path}': {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
