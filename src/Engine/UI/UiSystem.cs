using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The interface of one world: it sizes root canvases to the window, runs layout groups that
/// changed, draws canvases in order and keeps the list of pointer targets in drawing order, and
/// dispatches pointer and key input through <see cref="Pointer"/> and <see cref="Focus"/>. Every world has one from the
/// start (<see cref="World.Ui"/>); the world's drawer draws through it.
/// </summary>
public sealed class UiSystem : IWorldService
{
    private readonly List<Canvas> m_sorted = [];
    private readonly List<LayoutGroup> m_layoutGroups = [];
    private HitEntry[] m_hits = new HitEntry[128];
    private int[] m_near = new int[64];
    private int m_nearCount;
    private bool m_nearValid;
    private World? m_world;

    // The world's list as the last pass left it, for mending it in place: the pass's number (each
    // graphic notes where that pass wrote it), the commands it wrote (the frame's draw steps add
    // theirs after them) and the list's version then.
    private readonly DisplayList m_redrawn = new();
    private int m_pass;
    private int m_passCount = -1;
    private long m_passVersion;

    // The world's change count when the layout groups last looked at their signatures.
    private long m_laidAtChange = -1;

    public UiSystem()
    {
        Pointer = new PointerDispatcher(this);
        Focus = new KeyboardFocus(this);
    }

    public World World => m_world ?? throw new InvalidOperationException("The interface system is not attached to a world.");

    public PointerDispatcher Pointer { get; }

    /// <summary>The keyboard's focus among the buttons and toggles (Tab, Shift+Tab, Enter, Space).</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>Pointer targets of the last pass, in drawing order (the last is on top).</summary>
    public int HitCount { get; private set; }

    /// <summary>The world's interface system.</summary>
    public static UiSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Ui;
    }

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        world.HierarchyChanged += OnHierarchyChanged;
        world.ActivityChanged += OnActivityChanged;
        world.AddFrameStep(FramePhase.Input, Pointer);
        world.AddFrameStep(FramePhase.Input, Focus);
        world.AddFrameStep(FramePhase.Layout, new LayoutStep(this));
        world.AddFrameStep(FramePhase.Draw, new KeyboardFocus.RingStep(Focus));
    }

    /// <summary>
    /// The topmost pointer target at a window point (origin top left). A target under an alpha group
    /// that is not interactable still blocks what lies beneath: then <paramref name="blocked"/> is set
    /// and the result is null.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint, out bool blocked)
    {
        float screenHeight = World.ScreenHeight;
        for (int i = HitCount - 1; i >= 0; i--)
        {
            ref readonly HitEntry hit = ref m_hits[i];
            if (Contains(hit, screenPoint, screenHeight))
            {
                blocked = !hit.Interactable;
                return hit.Interactable ? hit.Graphic : null;
            }
        }

        blocked = false;
        return null;
    }

    /// <summary>
    /// Keeps aside the pointer targets whose window bounds meet <paramref name="area"/>, so that
    /// <see cref="RaycastNarrowed"/> tests many points inside it (a pointer's path between two
    /// samples) against those alone. Holds until the targets are walked again.
    /// </summary>
    public void NarrowHits(RectF area)
    {
        float screenHeight = World.ScreenHeight;
        m_nearCount = 0;
        for (int i = 0; i < HitCount; i++)
        {
            ref readonly HitEntry hit = ref m_hits[i];
            RectF bounds = hit.Graphic.RectTransform.ScreenRect(screenHeight).Intersect(hit.Clip);

            // Edges count as meeting: a box of no height (a level path) still finds what it runs along.
            if (bounds.X > area.Right || bounds.Right < area.X || bounds.Y > area.Bottom || bounds.Bottom < area.Y)
            {
                continue;
            }

            if (m_nearCount == m_near.Length)
            {
                Array.Resize(ref m_near, m_near.Length * 2);
            }

            m_near[m_nearCount++] = i;
        }

        m_nearValid = true;
    }

    /// <summary>
    /// <see cref="Raycast"/> for a point inside the area last given to <see cref="NarrowHits"/>,
    /// testing only the targets kept there; once the targets have been walked again, every target.
    /// </summary>
    public Graphic? RaycastNarrowed(Vector2 screenPoint, out bool blocked)
    {
        if (!m_nearValid)
        {
            return Raycast(screenPoint, out blocked);
        }

        float screenHeight = World.ScreenHeight;
        for (int k = m_nearCount - 1; k >= 0; k--)
        {
            ref readonly HitEntry hit = ref m_hits[m_near[k]];
            if (Contains(hit, screenPoint, screenHeight))
            {
                blocked = !hit.Interactable;
                return hit.Interactable ? hit.Graphic : null;
            }
        }

        blocked = false;
        return null;
    }

    /// <summary>Runs the layout step now (scalers, then changed layout groups); the frame does this itself.</summary>
    public void UpdateLayout()
    {
        World world = World;
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            if (root.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
            {
                scaler.Apply(world.ScreenWidth, world.ScreenHeight);
            }
            else if (root.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                canvas.FitScreen(world.ScreenWidth, world.ScreenHeight);
            }
        }

        // A group may size a child group, so go round until nothing is left to do (bounded).
        // Every size, pivot and activity a placement reads marks the world changed: with no mark
        // since the groups last looked, only a group asked to (SetDirty) can be out of date.
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = world.ChangeCount != m_laidAtChange;
            m_laidAtChange = world.ChangeCount;
            bool any = false;
            for (int i = 0; i < m_layoutGroups.Count; i++)
            {
                any |= m_layoutGroups[i].RunIfDirty(changed);
            }

            if (!any)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Writes again, in place, the commands of <paramref name="changed"/> in the world's list as
    /// the last pass drew it, when each is a graphic that pass drew and draws as many commands as
    /// then: the list is then the one a new pass would draw, since only their own looks changed.
    /// False when it cannot (a renderer of another kind, a graphic not drawn then, another number
    /// of commands, the list changed otherwise); the caller draws afresh.
    /// </summary>
    internal bool TryRedraw(DisplayList list, ReadOnlySpan<Renderer> changed)
    {
        // Since the pass, only the frame's draw steps may have added commands after its own.
        if (list != World.Display || m_passCount < 0 || list.Count < m_passCount || list.Version - m_passVersion != list.Count - m_passCount)
        {
            return false;
        }

        list.Truncate(m_passCount);
        for (int i = 0; i < changed.Length; i++)
        {
            // A graphic switched off draws nothing, now as in a fresh pass; switching it on marks a change of its own.
            if (changed[i] is Graphic { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (changed[i] is not Graphic g || g.DrawnPass != m_pass)
            {
                return false;
            }

            m_redrawn.Clear();
            try
            {
                g.DrawUi(m_redrawn, g.DrawnContext);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The fresh pass draws it again and logs what it throws.
                return false;
            }

            if (m_redrawn.Count != g.DrawnCount)
            {
                return false;
            }

            list.Overwrite(g.DrawnStart, m_redrawn.Commands);
        }

        m_passVersion = list.Version;
        return true;
    }

    /// <summary>Walks the scene in drawing order, drawing into <paramref name="list"/> when given and refreshing the pointer targets.</summary>
    public void Traverse(DisplayList? list)
    {
        World world = World;

        // Only the world's own list is kept to be mended; a pass into another leaves it be.
        int pass = 0;
        if (list is not null && list == world.Display)
        {
            pass = ++m_pass;
            m_passCount = -1;
        }

        HitCount = 0;
        m_nearValid = false;
        m_sorted.Clear();
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectCanvases(roots[i], list);
        }

        // Stable insertion sort: equal orders keep hierarchy order.
        for (int i = 1; i < m_sorted.Count; i++)
        {
            Canvas c = m_sorted[i];
            int j = i - 1;
            while (j >= 0 && m_sorted[j].SortingOrder > c.SortingOrder)
            {
                m_sorted[j + 1] = m_sorted[j];
                j--;
            }

            m_sorted[j + 1] = c;
        }

        float screenHeight = world.ScreenHeight;
        var full = new RectF(0f, 0f, world.ScreenWidth, world.ScreenHeight);
        for (int i = 0; i < m_sorted.Count; i++)
        {
            Canvas canvas = m_sorted[i];
            WalkState state = StateAbove(canvas.SceneObject, full, screenHeight);
            bool letterboxed = canvas.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler && scaler.ScreenArea.Width > 0f
                && (scaler.ScreenArea.Width < world.ScreenWidth || scaler.ScreenArea.Height < world.ScreenHeight);
            if (letterboxed)
            {
                RectF area = canvas.GetComponent<CanvasScaler>()!.ScreenArea;
                state.Clip = state.Clip.Intersect(area);
                list?.PushClip(area);
            }

            Walk(canvas.SceneObject, canvas, state, list, screenHeight, pass);
            if (letterboxed)
            {
                list?.PopClip();
            }
        }

        if (pass != 0)
        {
            m_passCount = list!.Count;
            m_passVersion = list.Version;
        }
    }

    internal void AddLayoutGroup(LayoutGroup group) => m_layoutGroups.Add(group);

    internal void RemoveLayoutGroup(LayoutGroup group) => m_layoutGroups.Remove(group);

    private static WalkState StateAbove(SceneObject canvasObject, RectF full, float screenHeight)
    {
        var state = new WalkState(1f, true, true, true, full);
        for (SceneObject? o = canvasObject.Parent; o is not null; o = o.Parent)
        {
            ApplyComponents(o, ref state, screenHeight, includeMask: true);
        }

        return state;
    }

    private static bool ApplyComponents(SceneObject obj, ref WalkState state, float screenHeight, bool includeMask)
    {
        bool masks = false;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case AlphaGroup group:
                    state.Alpha *= group.Alpha;
                    state.Interactable &= group.Interactable;
                    state.Blocks &= group.BlocksPointer;
                    break;
                case Canvas canvas:
                    state.HitTesting &= canvas.HitTesting;
                    state.PixelSnap = canvas.PixelPerfect;
                    break;
                case RectMask { Clip: true } when includeMask:
                    masks = true;
                    state.Clip = state.Clip.Intersect(RectTransform.Of(obj).ScreenRect(screenHeight));
                    break;
                default:
                    break;
            }
        }

        return masks;
    }

    private void CollectCanvases(SceneObject obj, DisplayList? list)
    {
        if (!obj.ActiveInHierarchy || obj.Layer == Layers.Parking)
        {
            return;
        }

        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.IsActiveAndEnabled)
            {
                m_sorted.Add(canvas);
                CollectNested(obj);
            }

            return;
        }

        // Renderers outside any canvas are drawn first, in hierarchy order.
        if (list is not null)
        {
            IReadOnlyList<Component> components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer { IsActiveAndEnabled: true } r and not Graphic)
                {
                    DrawSafely(r, list);
                }
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectCanvases(children[i], list);
        }
    }

    private void CollectNested(SceneObject obj)
    {
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (!child.ActiveInHierarchy || child.Layer == Layers.Parking)
            {
                continue;
            }

            if (child.GetComponent<Canvas>() is { } nested)
            {
                if (!nested.IsActiveAndEnabled)
                {
                    continue;
                }

                if (nested.OverrideSorting)
                {
                    m_sorted.Add(nested);
                }
            }

            CollectNested(child);
        }
    }

    private void Walk(SceneObject obj, Canvas root, WalkState state, DisplayList? list, float screenHeight, int pass)
    {
        bool masks = ApplyComponents(obj, ref state, screenHeight, includeMask: false);
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                if (list is not null)
                {
                    var context = new UiDrawContext(screenHeight, state.Alpha, state.PixelSnap);
                    int start = list.Count;
                    try
                    {
                        if (state.Alpha > 0f)
                        {
                            g.DrawUi(list, context);
                        }

                        // Noted only when drawn whole: one that threw is drawn afresh when it changes.
                        if (pass != 0)
                        {
                            g.NoteDrawn(pass, start, list.Count - start, context);
                        }
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        EngineLog.Exception(ex);
                    }
                }

                if (g.RaycastTarget && state.Blocks && state.HitTesting)
                {
                    AddHit(new HitEntry(g, state.Clip, state.Interactable));
                }
            }
            else if (components[i] is RectMask { Clip: true })
            {
                masks = true;
            }
            else if (list is not null && components[i] is Renderer { IsActiveAndEnabled: true } other)
            {
                // Renderers of other kinds inside a canvas draw in hierarchy order too.
                DrawSafely(other, list);
            }
        }

        RectF clipRect = default;
        if (masks)
        {
            clipRect = RectTransform.Of(obj).ScreenRect(screenHeight);
            state.Clip = state.Clip.Intersect(clipRect);
            list?.PushClip(clipRect);
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (!child.ActiveInHierarchy || child.Layer == Layers.Parking)
            {
                continue;
            }

            // A nested canvas that sorts itself is drawn in its own turn; a switched-off one hides its subtree.
            if (child.GetComponent<Canvas>() is { } nested && nested != root && (!nested.IsActiveAndEnabled || nested.OverrideSorting))
            {
                continue;
            }

            Walk(child, root, state, list, screenHeight, pass);
        }

        if (masks)
        {
            list?.PopClip();
        }
    }

    private static void DrawSafely(Renderer r, DisplayList list)
    {
        try
        {
            r.Draw(list);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Exception(ex);
        }
    }

    private static bool Contains(in HitEntry hit, Vector2 screenPoint, float screenHeight) =>
        hit.Clip.Contains(screenPoint) && hit.Graphic.RectTransform.ContainsScreenPoint(screenPoint, screenHeight);

    private void AddHit(in HitEntry hit)
    {
        if (HitCount == m_hits.Length)
        {
            Array.Resize(ref m_hits, m_hits.Length * 2);
        }

        m_hits[HitCount++] = hit;
    }

    private void OnHierarchyChanged(SceneObject obj, SceneObject? oldParent)
    {
        obj.GetComponent<RectTransform>()?.MarkDirty();
        oldParent?.GetComponent<LayoutGroup>()?.SetDirty();
        obj.Parent?.GetComponent<LayoutGroup>()?.SetDirty();
    }

    private void OnActivityChanged(SceneObject obj) => obj.Parent?.GetComponent<LayoutGroup>()?.SetDirty();

    private struct WalkState(float alpha, bool interactable, bool blocks, bool hitTesting, RectF clip)
    {
        public float Alpha = alpha;
        public bool Interactable = interactable;
        public bool Blocks = blocks;
        public bool HitTesting = hitTesting;
        public RectF Clip = clip;
        public bool PixelSnap;
    }

    private readonly record struct HitEntry(Graphic Graphic, RectF Clip, bool Interactable);

    private sealed class LayoutStep(UiSystem owner) : IFrameStep
    {
        public void Run(World world) => owner.UpdateLayout();
    }
}
