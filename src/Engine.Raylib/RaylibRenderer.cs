using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine.Backend;

/// <summary>
/// Renders the engine's display list with raylib. Textures and fonts are uploaded on first use
/// and freed when the engine disposes them or the renderer closes.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    /// <summary>Glyphs rasterised for every font: printable ASCII and Latin-1.</summary>
    private static readonly int[] s_codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];

    private const int FontBaseSize = 64;

    private readonly Dictionary<Texture, Texture2D> m_textures = [];
    private readonly Dictionary<Font, RlFont> m_fonts = [];
    private readonly HashSet<Font> m_fallbackFonts = [];
    private readonly Stack<RectF> m_clips = new();

    public void Render(DisplayList list)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.FillRect:
                    Raylib.DrawRectangleRec(ToRect(c.Rect), ToColor(c.Color));
                    break;
                case DrawCommandKind.OutlineRect:
                    Raylib.DrawRectangleLinesEx(ToRect(c.Rect), c.Thickness, ToColor(c.Color));
                    break;
                case DrawCommandKind.Sprite:
                    if (c.Texture is { IsDisposed: false } texture)
                    {
                        Raylib.DrawTexturePro(GetTexture(texture), ToRect(c.Source), ToRect(c.Rect), Vector2.Zero, 0f, ToColor(c.Color));
                    }

                    break;
                case DrawCommandKind.Text:
                    if (c.Font is not null && c.Text is { Length: > 0 })
                    {
                        Raylib.DrawTextEx(GetFont(c.Font), c.Text, c.Position, c.FontSize, 0f, ToColor(c.Color));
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
                    }

                    break;
                default:
                    break;
            }
        }

        if (m_clips.Count > 0)
        {
            m_clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    public void Dispose()
    {
        foreach (Texture2D t in m_textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        foreach ((Font font, RlFont loaded) in m_fonts)
        {
            if (!m_fallbackFonts.Contains(font))
            {
                Raylib.UnloadFont(loaded);
            }
        }

        m_textures.Clear();
        m_fonts.Clear();
    }

    private static void ApplyClip(RectF r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToColor(Color c) => new(c.R, c.G, c.B, c.A);

    private Texture2D GetTexture(Texture texture)
    {
        if (m_textures.TryGetValue(texture, out Texture2D uploaded))
        {
            return uploaded;
        }

        uploaded = texture.FilePath is not null ? Raylib.LoadTexture(texture.FilePath) : Upload(texture.Rgba!, texture.Width, texture.Height);
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        m_textures[texture] = uploaded;
        texture.Disposed += OnTextureDisposed;
        return uploaded;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image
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

    private void OnTextureDisposed(Texture texture)
    {
        if (m_textures.Remove(texture, out Texture2D uploaded))
        {
            Raylib.UnloadTexture(uploaded);
        }
    }

    private RlFont GetFont(Font font)
    {
        if (!m_fonts.TryGetValue(font, out RlFont loaded))
        {
            loaded = Raylib.LoadFontEx(font.FilePath, FontBaseSize, s_codepoints, s_codepoints.Length);
            if (!Raylib.IsFontValid(loaded))
            {
                EngineLog.Error($"Font '{font.FilePath}' could not be loaded; raylib's built-in font stands in.");
                loaded = Raylib.GetFontDefault();
                m_fallbackFonts.Add(font);
            }
            else
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            }

            m_fonts[font] = loaded;
        }

        return loaded;
    }

    /// <summary>Saves the frame drawn so far as a PNG file.</summary>
    public static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
