using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Typography;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// Renders the engine's display list through SDL's renderer, drawing what the raylib backend
/// draws: the same rectangles and outlines, sprites filtered the same way, text from glyphs
/// rasterised and placed as raylib places them (<see cref="GlyphAtlas"/>), clips as scissors. SDL's
/// renderer has no shaders, so the circular wipe is drawn as the strips of each pixel row that lie
/// outside the circle, which leaves the same pixels as the raylib backend's shader discards.
/// Textures and fonts are uploaded on first use and freed when the engine disposes them or the
/// renderer closes; fonts hold only the characters drawn so far, as in the raylib backend.
/// </summary>
internal sealed unsafe class SdlRenderer : IDisposable, ITextCover
{
    private readonly SDL_Renderer* m_renderer;
    // Small textures share one page with the fills' white block (see TexturePage); the others,
    // and a paged texture drawn from beyond its edges, are uploaded on their own.
    private const int PageWidth = 512;
    private const int PageHeight = 256;
    private const int PagedSide = 128;
    private readonly Dictionary<Texture, nint> m_textures = [];
    private readonly Dictionary<Texture, (int X, int Y)> m_placed = [];
    private readonly Dictionary<Texture, nint> m_alone = [];
    private readonly TexturePage m_page = new(PageWidth, PageHeight, TextureEdges.Clamp, PagedSide);
    private SDL_Texture* m_pageTexture;
    // Where fills sample the white block: a point, so every vertex of a fill reads the same texel.
    private RectF m_whiteUv = new(0.5f, 0.5f, 0f, 0f);
    private readonly Dictionary<FontFace, (GlyphAtlas Atlas, nint Texture)> m_fonts = [];
    private readonly GlyphCollector m_glyphs = new();
    private readonly GlyphRasteriser m_rasteriser;
    private readonly List<FontFace> m_staleFonts = [];
    private readonly HashSet<FontFace> m_unreadableFonts = [];
    private readonly Stack<RectF> m_clips = new();
    private readonly DrawOrder m_order = new();
    private SDL_Vertex[] m_vertices = new SDL_Vertex[256];
    private int[] m_indices = new int[384];
    private SDL_Texture* m_white;
    private SDL_Texture* m_pending;
    // SDL's software renderer cuts rectangles to whole pixels itself: its quads are snapped first (PixelSnap).
    private readonly bool m_snap;
    private float m_pendingWidth;
    private float m_pendingHeight;
    private int m_vertexCount;
    private int m_indexCount;

    /// <summary>Draws through <paramref name="renderer"/>, its glyphs from <paramref name="glyphs"/> (which it then owns), or from a rasteriser of its own.</summary>
    public SdlRenderer(SDL_Renderer* renderer, GlyphRasteriser? glyphs = null)
    {
        m_renderer = renderer;
        m_snap = SDL_GetRendererName(renderer) == "software";
        m_rasteriser = glyphs ?? new GlyphRasteriser();
        m_pageTexture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, PageWidth, PageHeight);
        if (m_pageTexture is not null)
        {
            SDL_SetTextureBlendMode(m_pageTexture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetTextureScaleMode(m_pageTexture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            UpdatePage(TexturePage.WhiteBlock(), 0, 0, TexturePage.WhiteSide, TexturePage.WhiteSide);
            m_whiteUv = new RectF(TexturePage.WhiteSide / 2f / PageWidth, TexturePage.WhiteSide / 2f / PageHeight, 0f, 0f);
            m_white = m_pageTexture;
        }
        else
        {
            m_white = Upload([255, 255, 255, 255], 1, 1);
        }

        if (m_white is not null)
        {
            SDL_SetTextureBlendMode(m_white, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetTextureScaleMode(m_white, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        }

        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    /// <summary>The SDL renderer drawn with.</summary>
    internal SDL_Renderer* Handle => m_renderer;

    /// <summary>When set, every SDL call that draws or clips is added to it as well (a benchmark replays them without the engine).</summary>
    internal List<SdlCall>? Recording { get; set; }

    /// <summary>
    /// Clears the target of <paramref name="width"/> x <paramref name="height"/> to
    /// <paramref name="background"/> (or to the fill that covers it all) and draws the list, in
    /// the order <see cref="DrawOrder"/> gives; each run of quads from one texture is one draw.
    /// </summary>
    public void Render(DisplayList list, Color background, float width, float height)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        CollectGlyphs(commands);
        ReadOnlySpan<int> order = m_order.Arrange(commands, width, height, this);
        Color b = m_order.Backdrop ?? background;
        SDL_SetRenderDrawColor(m_renderer, b.R, b.G, b.B, b.A);
        SDL_RenderClear(m_renderer);
        for (int k = 0; k < order.Length; k++)
        {
            ref readonly DrawCommand c = ref commands[order[k]];
            Wipe? wipe = c.Material is { Effect: Material.CircleWipe } m ? Wipe.Of(m, c.Rect) : null;
            switch (c.Kind)
            {
                case DrawCommandKind.FillRect:
                    if (wipe is { } w)
                    {
                        DrawWiped(null, c.Rect, m_whiteUv, c.Color, w);
                    }
                    else
                    {
                        FillRect(c.Rect, c.Color);
                    }

                    break;
                case DrawCommandKind.OutlineRect:
                    OutlineRect(c.Rect, c.Thickness, c.Color);
                    break;
                case DrawCommandKind.Sprite:
                    if (c.Texture is { IsDisposed: false } texture && SourceOf(texture, c.Source) is ({ } uploaded, var uv) && uploaded != 0)
                    {
                        if (wipe is { } ws)
                        {
                            DrawWiped((SDL_Texture*)uploaded, c.Rect, uv, c.Color, ws);
                        }
                        else
                        {
                            Use((SDL_Texture*)uploaded);
                            AddQuad(c.Rect, uv, c.Color);
                        }
                    }

                    break;
                case DrawCommandKind.Text:
                    if (c.Font is not null && c.Text is { Length: > 0 })
                    {
                        DrawText(c.Font, c.Text, c.Position, c.FontSize, c.Color);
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
                        Flush();
                        SDL_SetRenderClipRect(m_renderer, null);
                        Recording?.Add(new SdlCall(ClipOff: true));
                    }

                    break;
                default:
                    break;
            }
        }

        Flush();

        // A texture freed before the next frame may leave its address to another.
        m_pending = null;
        if (m_clips.Count > 0)
        {
            m_clips.Clear();
            SDL_SetRenderClipRect(m_renderer, null);
            Recording?.Add(new SdlCall(ClipOff: true));
        }
    }

    /// <summary>Reads the frame drawn so far and saves it as a PNG file, opaque as the window shows it.</summary>
    public bool SaveScreenshot(string path)
    {
        SDL_Surface* read = SDL_RenderReadPixels(m_renderer, null);
        if (read is null)
        {
            EngineLog.Error($"Screenshot '{path}': {SDL_GetError()}");
            return false;
        }

        SDL_Surface* rgba = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(read);
        if (rgba is null)
        {
            EngineLog.Error($"Screenshot '{path}': {SDL_GetError()}");
            return false;
        }

        try
        {
            int width = rgba->w, height = rgba->h;
            byte[] pixels = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                new ReadOnlySpan<byte>((byte*)rgba->pixels + ((long)y * rgba->pitch), width * 4).CopyTo(pixels.AsSpan(y * width * 4));
            }

            for (int i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            PngWriter.Write(path, pixels, width, height);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot '{path}': {ex.Message}");
            return false;
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    public void Dispose()
    {
        foreach ((Texture texture, nint uploaded) in m_textures)
        {
            texture.Disposed -= OnTextureDisposed;
            if (uploaded != (nint)m_pageTexture)
            {
                SDL_DestroyTexture((SDL_Texture*)uploaded);
            }
        }

        foreach (nint alone in m_alone.Values)
        {
            SDL_DestroyTexture((SDL_Texture*)alone);
        }

        m_alone.Clear();
        m_placed.Clear();

        foreach ((GlyphAtlas _, nint uploaded) in m_fonts.Values)
        {
            SDL_DestroyTexture((SDL_Texture*)uploaded);
        }

        m_textures.Clear();
        m_fonts.Clear();
        m_rasteriser.Dispose();
        if (m_white is not null)
        {
            SDL_DestroyTexture(m_white);
            m_white = null;
            m_pageTexture = null;
        }
    }

    private static SDL_FColor ToColor(Color c) => new() { r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, a = c.A / 255f };

    private void ApplyClip(RectF r)
    {
        Flush();
        var rect = new SDL_Rect { x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y), w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height) };
        SDL_SetRenderClipRect(m_renderer, &rect);
        Recording?.Add(new SdlCall(Clip: rect));
    }

    private void FillRect(RectF r, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        Use(null);
        AddQuad(r, m_whiteUv, color);
    }

    /// <summary>Four filled sides inside the rectangle, the thickness held to half the shorter side.</summary>
    private void OutlineRect(RectF r, float thickness, Color color)
    {
        if (thickness > r.Width || thickness > r.Height)
        {
            thickness = r.Width >= r.Height ? r.Height / 2f : r.Width / 2f;
        }

        Use(null);
        AddQuad(new RectF(r.X, r.Y, r.Width, thickness), m_whiteUv, color);
        AddQuad(new RectF(r.X, r.Y - thickness + r.Height, r.Width, thickness), m_whiteUv, color);
        AddQuad(new RectF(r.X, r.Y + thickness, thickness, r.Height - (thickness * 2f)), m_whiteUv, color);
        AddQuad(new RectF(r.X - thickness + r.Width, r.Y + thickness, thickness, r.Height - (thickness * 2f)), m_whiteUv, color);
    }

    /// <summary>
    /// Draws the rectangle (a texture's <paramref name="uv"/> part, or a fill) without the pixels
    /// whose centres lie inside the wipe's circle: row by row, the parts left and right of the circle.
    /// </summary>
    private void DrawWiped(SDL_Texture* texture, RectF rect, RectF uv, Color color, Wipe wipe)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Use(texture);
        float r2 = wipe.Radius * wipe.Radius;
        for (int y = (int)MathF.Floor(rect.Y); y < rect.Bottom; y++)
        {
            float top = MathF.Max(rect.Y, y), bottom = MathF.Min(rect.Bottom, y + 1);
            if (bottom <= top)
            {
                continue;
            }

            float dy = y + 0.5f - wipe.Center.Y;
            float half = dy * dy < r2 ? MathF.Sqrt(r2 - (dy * dy)) : -1f;
            if (half < 0f)
            {
                AddPart(rect, uv, rect.X, rect.Right, top, bottom, color);
            }
            else
            {
                AddPart(rect, uv, rect.X, MathF.Min(rect.Right, wipe.Center.X - half), top, bottom, color);
                AddPart(rect, uv, MathF.Max(rect.X, wipe.Center.X + half), rect.Right, top, bottom, color);
            }
        }
    }

    private void AddPart(RectF rect, RectF uv, float left, float right, float top, float bottom, Color color)
    {
        if (right <= left)
        {
            return;
        }

        float u0 = uv.X + (uv.Width * (left - rect.X) / rect.Width), u1 = uv.X + (uv.Width * (right - rect.X) / rect.Width);
        float v0 = uv.Y + (uv.Height * (top - rect.Y) / rect.Height), v1 = uv.Y + (uv.Height * (bottom - rect.Y) / rect.Height);
        AddQuad(new RectF(left, top, right - left, bottom - top), new RectF(u0, v0, u1 - u0, v1 - v0), color);
    }

    /// <summary>Draws a line of text as raylib's text drawing does: glyph by glyph from the pen, each with its margin.</summary>
    private void DrawText(Font font, string text, Vector2 position, float emSize, Color color) =>
        PlaceGlyphs(font, text, position, emSize, color, draw: true, out _);

    /// <summary>The glyph quads of a text as <see cref="DrawText"/> places them, a pixel wider all round.</summary>
    public bool TryCover(in DrawCommand text, out RectF cover)
    {
        cover = default;
        return text.Font is not null && text.Text is { Length: > 0 } s && PlaceGlyphs(text.Font, s, text.Position, text.FontSize, default, draw: false, out cover);
    }

    // Places the glyphs of a text from the pen, drawing them when asked; gives the rectangle that
    // holds them all (false when there are none). Drawing and the drawing order's cover share it,
    // so the cover is where the quads land.
    private bool PlaceGlyphs(Font font, string text, Vector2 position, float emSize, Color color, bool draw, out RectF cover)
    {
        cover = default;
        float size = GlyphCollector.LineSize(font, emSize);
        if (GetFont(new FontFace(font, GlyphCollector.Band(size))) is not var (atlas, uploaded) || uploaded == 0)
        {
            return false;
        }

        if (draw)
        {
            Use((SDL_Texture*)uploaded);
        }

        float left = float.PositiveInfinity, top = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.NegativeInfinity;
        float scale = size / atlas.BaseSize;
        float penX = 0f, penY = 0f;
        var uvScale = new Vector2(1f / atlas.Width, 1f / atlas.Height);
        for (int k = 0; k < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, k, out int units);
            k += units;
            if (cp == '\n')
            {
                // Raylib's line spacing: the size and two pixels.
                penY += size + 2f;
                penX = 0f;
                continue;
            }

            GlyphAtlas.Glyph g = atlas.Glyphs[atlas.IndexOf(cp)];
            if (cp != ' ' && cp != '\t')
            {
                const float pad = GlyphAtlas.Padding;
                var dst = new RectF(
                    position.X + penX + (g.OffsetX * scale) - (pad * scale),
                    position.Y + penY + (g.OffsetY * scale) - (pad * scale),
                    (g.Source.Width + (2f * pad)) * scale,
                    (g.Source.Height + (2f * pad)) * scale);
                left = MathF.Min(left, dst.X);
                top = MathF.Min(top, dst.Y);
                right = MathF.Max(right, dst.Right);
                bottom = MathF.Max(bottom, dst.Bottom);
                if (draw)
                {
                    var src = new RectF((g.Source.X - pad) * uvScale.X, (g.Source.Y - pad) * uvScale.Y, (g.Source.Width + (2f * pad)) * uvScale.X, (g.Source.Height + (2f * pad)) * uvScale.Y);
                    AddQuad(dst, src, color);
                }
            }

            penX += g.Advance == 0 ? g.Source.Width * scale : g.Advance * scale;
        }

        if (!(right > left && bottom > top))
        {
            return false;
        }

        cover = new RectF(left - 1f, top - 1f, right - left + 2f, bottom - top + 2f);
        return true;
    }

    private void AddQuad(RectF r, RectF uv, Color color)
    {
        if (m_snap)
        {
            if (PixelSnap.TrySnap(r, uv, m_pendingWidth, m_pendingHeight, out PixelSnap.Corners at, out PixelSnap.Corners from))
            {
                AddCorners(at, from, color);
            }

            return;
        }

        AddCorners(new PixelSnap.Corners(r.X, r.Y, r.Right, r.Bottom), new PixelSnap.Corners(uv.X, uv.Y, uv.Right, uv.Bottom), color);
    }

    private void AddCorners(PixelSnap.Corners r, PixelSnap.Corners uv, Color color)
    {
        if (m_vertexCount + 4 > m_vertices.Length)
        {
            Array.Resize(ref m_vertices, m_vertices.Length * 2);
            Array.Resize(ref m_indices, m_indices.Length * 2);
        }

        SDL_FColor c = ToColor(color);
        int v = m_vertexCount;
        m_vertices[v] = Vertex(r.Left, r.Top, uv.Left, uv.Top, c);
        m_vertices[v + 1] = Vertex(r.Right, r.Top, uv.Right, uv.Top, c);
        m_vertices[v + 2] = Vertex(r.Right, r.Bottom, uv.Right, uv.Bottom, c);
        m_vertices[v + 3] = Vertex(r.Left, r.Bottom, uv.Left, uv.Bottom, c);
        int i = m_indexCount;
        m_indices[i] = v;
        m_indices[i + 1] = v + 1;
        m_indices[i + 2] = v + 2;
        m_indices[i + 3] = v;
        m_indices[i + 4] = v + 2;
        m_indices[i + 5] = v + 3;
        m_vertexCount += 4;
        m_indexCount += 6;
    }

    private static SDL_Vertex Vertex(float x, float y, float u, float v, SDL_FColor color) =>
        new() { position = new SDL_FPoint { x = x, y = y }, color = color, tex_coord = new SDL_FPoint { x = u, y = v } };

    // The quads added from here on draw from texture (null: a fill); those of another texture
    // before them are drawn first. A run of quads from one texture is one draw call.
    private void Use(SDL_Texture* texture)
    {
        // Fills are drawn from the white texel as well (its colour times the vertex colour is the
        // vertex colour), so every draw goes through the one textured pipeline: a software GL
        // builds each pipeline the first time it draws with it, which cost the logo's frame 6 ms.
        if (texture is null)
        {
            texture = m_white;
        }

        if (texture != m_pending)
        {
            Flush();
            m_pending = texture;
            if (m_snap)
            {
                float width = 0f, height = 0f;
                SDL_GetTextureSize(texture, &width, &height);
                (m_pendingWidth, m_pendingHeight) = (width, height);
            }
        }
    }

    // Draws the quads added so far, from the texture they were added for.
    private void Flush()
    {
        if (m_indexCount > 0)
        {
            fixed (SDL_Vertex* vertices = m_vertices)
            fixed (int* indices = m_indices)
            {
                SDL_RenderGeometry(m_renderer, m_pending, vertices, m_vertexCount, indices, m_indexCount);
            }

            Recording?.Add(new SdlCall((nint)m_pending, m_vertices[..m_vertexCount], m_indices[..m_indexCount]));
        }

        m_vertexCount = 0;
        m_indexCount = 0;
    }

    /// <summary>The texture to draw <paramref name="source"/> of <paramref name="texture"/> from, and that part of it in texture coordinates.</summary>
    private (nint Texture, RectF Uv) SourceOf(Texture texture, RectF source)
    {
        nint uploaded = GetTexture(texture);
        if (m_placed.TryGetValue(texture, out (int X, int Y) at))
        {
            if (TexturePage.Covers(source, texture.Width, texture.Height))
            {
                return (uploaded, new RectF((source.X + at.X) / PageWidth, (source.Y + at.Y) / PageHeight, source.Width / PageWidth, source.Height / PageHeight));
            }

            // Drawn from beyond its edges (a tiled image): that needs a texture that wraps by itself.
            if (!m_alone.TryGetValue(texture, out uploaded))
            {
                uploaded = UploadAlone(texture);
                m_alone[texture] = uploaded;
            }
        }

        return (uploaded, new RectF(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height));
    }

    private nint GetTexture(Texture texture)
    {
        if (m_textures.TryGetValue(texture, out nint uploaded))
        {
            return uploaded;
        }

        if (m_pageTexture is not null && m_page.TryPlace(texture.Width, texture.Height, out int x, out int y) && PagePixels(texture) is { } rgba)
        {
            UpdatePage(m_page.Bordered(rgba, texture.Width, texture.Height), x - 1, y - 1, texture.Width + 2, texture.Height + 2);
            m_placed[texture] = (x, y);
            uploaded = (nint)m_pageTexture;
        }
        else
        {
            uploaded = UploadAlone(texture);
        }

        // A texture that failed is remembered too, so it is reported once rather than every frame.
        m_textures[texture] = uploaded;
        texture.Disposed += OnTextureDisposed;
        return uploaded;
    }

    private void UpdatePage(byte[] rgba, int x, int y, int width, int height)
    {
        var rect = new SDL_Rect { x = x, y = y, w = width, h = height };
        fixed (byte* pixels = rgba)
        {
            SDL_UpdateTexture(m_pageTexture, &rect, (nint)pixels, width * 4);
        }
    }

    /// <summary>The texture's pixels as RGBA, decoded as its own upload would decode them; null when they cannot be read.</summary>
    private static byte[]? PagePixels(Texture texture)
    {
        if (texture.Rgba is { } rgba)
        {
            return rgba;
        }

        SDL_Surface* surface = texture.FilePath is not null ? SDL_LoadPNG(texture.FilePath)
            : texture.PngBytes is not null ? LoadPng(texture.PngBytes)
            : null;
        if (surface is null)
        {
            return null;
        }

        SDL_Surface* converted = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(surface);
        if (converted is null)
        {
            return null;
        }

        try
        {
            int width = converted->w, height = converted->h;
            if (width != texture.Width || height != texture.Height)
            {
                return null;
            }

            byte[] pixels = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                new ReadOnlySpan<byte>((byte*)converted->pixels + ((long)y * converted->pitch), width * 4).CopyTo(pixels.AsSpan(y * width * 4));
            }

            return pixels;
        }
        finally
        {
            SDL_DestroySurface(converted);
        }
    }

    private nint UploadAlone(Texture texture)
    {
        SDL_Surface* surface = texture.FilePath is not null ? SDL_LoadPNG(texture.FilePath)
            : texture.PngBytes is not null ? LoadPng(texture.PngBytes)
            : null;
        SDL_Texture* made;
        if (surface is not null)
        {
            made = SDL_CreateTextureFromSurface(m_renderer, surface);
            SDL_DestroySurface(surface);
        }
        else if (texture.Rgba is not null)
        {
            made = Upload(texture.Rgba, texture.Width, texture.Height);
        }
        else
        {
            made = null;
        }

        if (made is null)
        {
            EngineLog.Error($"Texture '{texture.Name}' could not be uploaded: {SDL_GetError()}");
        }
        else
        {
            SDL_SetTextureBlendMode(made, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetTextureScaleMode(made, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        }

        return (nint)made;
    }

    private static SDL_Surface* LoadPng(byte[] png)
    {
        fixed (byte* bytes = png)
        {
            // The stream is read whole here and closed by the loader.
            SDL_IOStream* stream = SDL_IOFromConstMem((nint)bytes, (nuint)png.Length);
            return stream is null ? null : SDL_LoadPNG_IO(stream, true);
        }
    }

    private SDL_Texture* Upload(byte[] rgba, int width, int height)
    {
        SDL_Texture* made = SDL_CreateTexture(m_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (made is not null)
        {
            fixed (byte* pixels = rgba)
            {
                SDL_UpdateTexture(made, null, (nint)pixels, width * 4);
            }
        }

        return made;
    }

    private void OnTextureDisposed(Texture texture)
    {
        // A place on the page is not given out again; an upload of its own is freed.
        m_placed.Remove(texture);
        if (m_textures.Remove(texture, out nint uploaded) && uploaded != 0 && uploaded != (nint)m_pageTexture)
        {
            SDL_DestroyTexture((SDL_Texture*)uploaded);
        }

        if (m_alone.Remove(texture, out nint alone) && alone != 0)
        {
            SDL_DestroyTexture((SDL_Texture*)alone);
        }
    }

    /// <summary>Drops the fonts whose atlases lack characters of this frame's texts; they are rasterised again when drawn.</summary>
    private void CollectGlyphs(ReadOnlySpan<DrawCommand> commands)
    {
        m_glyphs.Collect(commands, m_staleFonts);
        foreach (FontFace face in m_staleFonts)
        {
            if (m_fonts.Remove(face, out (GlyphAtlas Atlas, nint Texture) old) && old.Texture != 0)
            {
                SDL_DestroyTexture((SDL_Texture*)old.Texture);
            }
        }

        m_staleFonts.Clear();
    }

    private (GlyphAtlas Atlas, nint Texture)? GetFont(FontFace face)
    {
        if (m_fonts.TryGetValue(face, out (GlyphAtlas Atlas, nint Texture) loaded))
        {
            return loaded;
        }

        if (m_unreadableFonts.Contains(face))
        {
            return null;
        }

        GlyphAtlas? atlas = m_rasteriser.Atlas(face, m_glyphs.Codepoints(face));
        SDL_Texture* texture = atlas?.Rgba is { } rgba ? Upload(rgba, atlas.Width, atlas.Height) : null;
        atlas?.ReleasePixels();
        if (atlas is null || texture is null)
        {
            // Unlike raylib, SDL has no built-in font to stand in: the text is left out, said once.
            EngineLog.Error($"Font '{face.Font.FilePath}' could not be loaded; its texts are not drawn.");
            m_unreadableFonts.Add(face);
            return null;
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        loaded = (atlas, (nint)texture);
        m_fonts[face] = loaded;
        return loaded;
    }

    /// <summary>The circle a wipe leaves clear, in window pixels.</summary>
    private readonly record struct Wipe(Vector2 Center, float Radius)
    {
        public static Wipe Of(Material material, RectF rect) =>
            new(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)), material.GetFloat(Material.RadiusName) * MathF.Max(rect.Width, rect.Height));
    }
}
