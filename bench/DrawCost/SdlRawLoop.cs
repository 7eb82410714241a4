/*
 * Records the SDL calls of one engine frame on construction, and DrawFrame replays them on the
 * host's own renderer between a clear and a present. A call with vertices is geometry and any
 * other is a clip change; both Describe and DrawFrame rely on that split. The renderer pointer is
 * borrowed, so the host must outlive this object and Dispose has nothing to release.
 */
using Engine.Drawing;
using Engine.Sdl;
using SDL;
using static SDL.SDL3;

namespace DrawCost;

/// <summary>The SDL calls of one engine frame, replayed between a clear and a present as a plain SDL program would make them, reading its events as it must.</summary>
internal sealed unsafe class SdlRawLoop : IRawLoop
{
    private readonly SdlCall[] m_calls;
    private readonly SDL_Renderer* m_renderer;
    private readonly Color m_background;

    public SdlRawLoop(SdlHost host, Color background)
    {
        var recording = new List<SdlCall>();
        host.Renderer.Recording = recording;
        host.World.MarkChanged();
        host.RunFrameNow();
        host.Renderer.Recording = null;
        m_calls = [.. recording];
        m_renderer = host.Renderer.Handle;
        m_background = background;
    }

    public string Describe()
    {
        int geometry = m_calls.Count(c => c.Vertices is not null);
        // A quad is two triangles of three indices, so a call with 12 indices counts as 2 quads; a
        // call without indices adds 0.
        int quads = m_calls.Sum(c => (c.Indices?.Length ?? 0) / 6);
        return $"{m_calls.Length} SDL calls: {geometry} geometry calls of {quads} quads, {m_calls.Length - geometry} clip changes";
    }

    public void DrawFrame()
    {
        // Polling removes events from the queue, so whatever arrives here is dropped and does not
        // reach the host.
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
        }

        SDL_SetRenderDrawColor(m_renderer, m_background.R, m_background.G, m_background.B, m_background.A);
        SDL_RenderClear(m_renderer);
        SdlCall[] calls = m_calls;
        for (int i = 0; i < calls.Length; i++)
        {
            ref readonly SdlCall c = ref calls[i];
            if (c.Vertices is { } vertices)
            {
                fixed (SDL_Vertex* v = vertices)
                fixed (int* indices = c.Indices)
                {
                    SDL_RenderGeometry(m_renderer, (SDL_Texture*)c.Texture, v, vertices.Length, indices, c.Indices!.Length);
                }
            }
            else if (c.ClipOff)
            {
                // A null rectangle turns clipping off for the calls that follow.
                SDL_SetRenderClipRect(m_renderer, null);
            }
            else
            {
                SDL_Rect clip = c.Clip;
                SDL_SetRenderClipRect(m_renderer, &clip);
            }
        }

        SDL_RenderPresent(m_renderer);
    }

    public void Dispose()
    {
    }
}
