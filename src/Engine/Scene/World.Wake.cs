using System.Runtime.InteropServices;
using Engine.Drawing;
using Engine.Frame;

namespace Engine.Scene;

/// <summary>
/// When the world needs a frame, and whether a frame draws. A frame that nothing woke is not run;
/// a frame in which nothing visible changed keeps the last display list and is not presented.
/// </summary>
public sealed partial class World
{
    // Past this many renderers to draw again in one frame, the list is drawn afresh.
    private const int MostRedraws = 256;

    private readonly List<IWakeSource> m_wakeSources = [];
    private List<Renderer> m_redraws = new(MostRedraws);
    private List<Renderer> m_redrawing = new(MostRedraws);
    private bool m_changed = true;
    private bool m_rebuild = true;
    private bool m_frameRequested;
    private double m_wakeAt = WakeTime.Never;
    private int m_untrackedRenderers;

    /// <summary>
    /// Raised, on any thread, when work arrives from outside the main thread (a posted action, an
    /// input event queued by a device thread): a host waiting for a wake ends its wait.
    /// </summary>
    public event Action? WakeRequested;

    /// <summary>True when the last frame rebuilt the display list, so the host presents it.</summary>
    public bool FrameDrawn { get; private set; }

    /// <summary>Frames that rebuilt the display list, from the start.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>
    /// Of <see cref="DrawnFrames"/>, those that kept the last list and only wrote again the
    /// commands of the renderers whose own looks changed (a colour, a text).
    /// </summary>
    public long RedrawnFrames { get; private set; }

    /// <summary>
    /// Marks what is drawn as changed: the next frame rebuilds the display list and is presented.
    /// Widgets call it when a property that shows changes; hosts on a resize or an expose.
    /// </summary>
    public void MarkChanged()
    {
        m_changed = true;
        m_rebuild = true;
        ChangeCount++;
    }

    /// <summary>
    /// Marks a change that only <paramref name="renderer"/>'s own commands show: unless something
    /// else changes too, the next frame writes them again in place of the old ones.
    /// </summary>
    internal void MarkRedraw(Renderer renderer)
    {
        // Not counted in ChangeCount: a widget's looks neither move nor hide a pointer target.
        m_changed = true;
        if (m_rebuild || renderer.RedrawQueued)
        {
            return;
        }

        if (m_redraws.Count == MostRedraws)
        {
            m_rebuild = true;
            return;
        }

        renderer.RedrawQueued = true;
        m_redraws.Add(renderer);
    }

    /// <summary>
    /// Times <see cref="MarkChanged"/> was called, from the start: unchanged, nothing changed but
    /// widgets' own looks (a colour, a text), so neither the drawing order nor the pointer's targets.
    /// </summary>
    public long ChangeCount { get; private set; }

    /// <summary>Asks for the next frame at the frame rate, though nothing else would wake the world.</summary>
    public void RequestFrame() => m_frameRequested = true;

    /// <summary>
    /// Asks for a frame no later than <paramref name="realTime"/> on the real clock. Holds until
    /// the next frame begins; work that goes on asks again in that frame (or is a wake source).
    /// </summary>
    public void WakeAt(double realTime) => m_wakeAt = Math.Min(m_wakeAt, realTime);

    /// <summary>Registers something asked, after every frame, when it next needs one.</summary>
    public void AddWakeSource(IWakeSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_wakeSources.Add(source);
    }

    public void RemoveWakeSource(IWakeSource source) => m_wakeSources.Remove(source);

    /// <summary>Wakes a waiting host; safe from any thread.</summary>
    public void WakeFromAnyThread() => WakeRequested?.Invoke();

    /// <summary>
    /// When the next frame must run: <see cref="WakeTime.Now"/>, <see cref="WakeTime.NextFrame"/>,
    /// a time on the real clock, or <see cref="WakeTime.Never"/> (until input or a wake). Queued
    /// input and a change count as the next frame.
    /// </summary>
    public double NextFrameDue()
    {
        double due = m_wakeAt;
        if (m_changed || m_frameRequested || Input.HasQueuedEvents)
        {
            due = WakeTime.NextFrame;
        }

        for (int i = 0; i < m_wakeSources.Count && due > WakeTime.Now; i++)
        {
            due = Math.Min(due, m_wakeSources[i].NextWake(this));
        }

        due = Math.Min(due, m_update.NextWork(due));
        due = Math.Min(due, m_lateUpdate.NextWork(due));
        return Math.Min(due, m_fixedUpdate.NextWork(due));
    }

    /// <summary>Renderers that do not mark their own changes; while any lives, every frame draws.</summary>
    internal void CountUntrackedRenderer(int delta) => m_untrackedRenderers += delta;

    private void BeginWakeFrame()
    {
        m_frameRequested = false;
        m_wakeAt = WakeTime.Never;
    }

    /// <summary>
    /// Whether this frame draws; then nothing is pending until the next change. Sets
    /// <paramref name="rebuild"/> when more than renderers' own looks changed, else
    /// <see cref="m_redrawing"/> holds the renderers to draw again (changes made while drawing
    /// count for the next frame).
    /// </summary>
    private bool TakeDrawTurn(out bool rebuild)
    {
        bool draw = m_changed || m_untrackedRenderers > 0;
        rebuild = m_rebuild || m_untrackedRenderers > 0;
        m_changed = false;
        m_rebuild = false;
        (m_redraws, m_redrawing) = (m_redrawing, m_redraws);
        for (int i = 0; i < m_redrawing.Count; i++)
        {
            m_redrawing[i].RedrawQueued = false;
        }

        FrameDrawn = draw;
        if (draw)
        {
            DrawnFrames++;
        }

        return draw;
    }

    /// <summary>Draws the frame's display list: mended in place when only renderers' own looks changed, else afresh.</summary>
    private void DrawDisplay(bool rebuild)
    {
        try
        {
            if (!rebuild && Drawer.TryRedraw(this, Display, CollectionsMarshal.AsSpan(m_redrawing)))
            {
                RedrawnFrames++;
                return;
            }

            Display.Clear();
            Drawer.Draw(this, Display);
        }
        finally
        {
            m_redrawing.Clear();
        }
    }
}
