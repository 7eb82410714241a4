/*
 * Records the raylib calls the engine makes for one frame, then issues them again from DrawFrame
 * so that the same picture can be timed without the engine's own work. The constructor does the
 * recording, so the host must already show the scene to be measured. Calls, pins and text pointers
 * are parallel arrays: index i in each belongs to the same call. DrawFrame must not run after
 * Dispose, because the text pointers hold good only while their byte arrays stay pinned.
 */
using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace DrawCost;

/// <summary>The raylib calls of one engine frame, replayed between BeginDrawing and EndDrawing as a plain raylib program would make them.</summary>
internal sealed unsafe class RaylibRawLoop : IRawLoop
{
    private readonly RaylibCall[] m_calls;
    private readonly GCHandle[] m_pins;
    private readonly sbyte*[] m_texts;
    private readonly Color m_background;

    public RaylibRawLoop(RaylibHost host, Color background)
    {
        // The engine's frame, drawn once with its renderer's calls written down.
        var recording = new List<RaylibCall>();
        // The list is attached for this one frame only; left attached, it would keep growing and
        // add its cost to the engine frames timed later. Marking the world changed forces a full
        // draw, as an unchanged frame would leave little or nothing to record.
        host.Renderer.Recording = recording;
        host.World.MarkChanged();
        host.RunFrameNow();
        host.Renderer.Recording = null;
        m_calls = [.. recording];
        if (Array.Exists(m_calls, c => c.Kind == RaylibCallKind.BeginWipe))
        {
            throw new InvalidOperationException("The recorded frame holds a wipe, which the plain loop has no shader for.");
        }

        m_background = background;
        // Calls without text keep a default handle and a null pointer at their index, which is why
        // Dispose asks IsAllocated before freeing.
        m_pins = new GCHandle[m_calls.Length];
        m_texts = new sbyte*[m_calls.Length];
        for (int i = 0; i < m_calls.Length; i++)
        {
            if (m_calls[i].Text is { } bytes)
            {
                // Pinning once here keeps the garbage collector from moving the bytes, so
                // DrawFrame can pass a raw pointer without converting or pinning text per frame.
                m_pins[i] = GCHandle.Alloc(bytes, GCHandleType.Pinned);
                m_texts[i] = (sbyte*)m_pins[i].AddrOfPinnedObject();
            }
        }
    }

    public string Describe()
    {
        int Count(RaylibCallKind kind) => m_calls.Count(c => c.Kind == kind);
        return $"{m_calls.Length} raylib calls: {Count(RaylibCallKind.FillRect)} rectangles, {Count(RaylibCallKind.OutlineRect)} outlines, "
            + $"{Count(RaylibCallKind.Texture)} textures, {Count(RaylibCallKind.Text)} texts, {Count(RaylibCallKind.Scissor) + Count(RaylibCallKind.EndScissor)} scissor changes";
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(m_background);
        RaylibCall[] calls = m_calls;
        for (int i = 0; i < calls.Length; i++)
        {
            ref readonly RaylibCall c = ref calls[i];
            switch (c.Kind)
            {
                case RaylibCallKind.FillRect:
                    Raylib.DrawRectangleRec(c.Rect, c.Color);
                    break;
                case RaylibCallKind.OutlineRect:
                    Raylib.DrawRectangleLinesEx(c.Rect, c.Thickness, c.Color);
                    break;
                case RaylibCallKind.Texture:
                    Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, default, 0f, c.Color);
                    break;
                case RaylibCallKind.Text:
                    Raylib.DrawTextEx(c.Font, m_texts[i], c.Position, c.Size, 0f, c.Color);
                    break;
                case RaylibCallKind.Scissor:
                    // Raylib holds a single scissor rectangle rather than a stack, so the previous
                    // one is ended before the next begins. The casts cut fractions off: an X of
                    // 10.9 clips from 10.
                    Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    break;
                case RaylibCallKind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                default:
                    break;
            }
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (GCHandle pin in m_pins)
        {
            if (pin.IsAllocated)
            {
                pin.Free();
            }
        }
    }
}
