using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>
/// The top of a family of pages: one screen or dialog that the panel manager opens, layers,
/// shows, hides and closes. Its canvases get their drawing orders from the manager.
/// </summary>
public abstract class AbstractPanel : AbstractPage
{
    [SerializeField]
    protected PanelHideMask m_HideMask;

    [SerializeField]
    protected RectTransform? m_SafeArea;

    protected bool m_CustomVisibleFlag = true;
    protected int m_SortingOrder = -1;
    protected int m_MaxSortingOrder = -1;
    protected bool m_IsOrderDirty;
    protected bool m_HasStart;
    protected int m_LastOpenFrame = -1;
    protected Canvas? m_Canvas;

    private List<Action>? m_OnOpenAction;
    private List<Action>? m_OnCloseAction;
    private List<Canvas>? m_CanvasBuffer;
    private List<SortingOrderObserver>? m_ObserverBuffer;

    /// <summary>A fixed sort index of the panel's own; -1 lets the manager's apply.</summary>
    public virtual int sortIndex => -1;

    /// <summary>The caller's wish to show the panel.</summary>
    public bool customVisibleFlag
    {
        get => m_CustomVisibleFlag;
        set
        {
            if (m_CustomVisibleFlag == value)
            {
                return;
            }

            m_CustomVisibleFlag = value;
            if (m_ParentPage is null)
            {
                UIMgr.S?.OnPanelVisibleFlagChanged(this);
            }
        }
    }

    /// <summary>What the panel does to the panels below it.</summary>
    public PanelHideMask hideMask
    {
        get => m_HideMask;
        set
        {
            if (m_HideMask == value)
            {
                return;
            }

            m_HideMask = value;
            if (m_ParentPage is null)
            {
                UIMgr.S?.SetPanelSortingOrderDirty();
            }
        }
    }

    public int lastOpenFrame => m_LastOpenFrame;

    public bool isOrderDirty => m_IsOrderDirty;

    /// <summary>The drawing order of the first canvas.</summary>
    public int sortOrder => m_SortingOrder;

    /// <summary>The drawing order after the last canvas, where the next panel starts.</summary>
    public int maxSortingOrder
    {
        get => m_MaxSortingOrder;
        set => m_MaxSortingOrder = value;
    }

    public void SetSortingOrderDirty() => m_IsOrderDirty = true;

    /// <summary>Adds a one-shot callback run after the next open.</summary>
    public void RegisterOpenAction(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (m_OnOpenAction ??= []).Add(callback);
    }

    /// <summary>Adds a one-shot callback run after the next close.</summary>
    public void RegisterCloseAction(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (m_OnCloseAction ??= []).Add(callback);
    }

    /// <summary>The open entry, run by the manager on every open request the panel is shown for.</summary>
    public void OnPanelOpen(bool firstOpen, object[]? args)
    {
        _ = firstOpen;
        if (m_SafeArea is not null && UIMgr.S?.uiRoot is { IsFitWidth: true })
        {
            InitViewSafeArea();
        }

        m_LastOpenFrame = SceneObject.World.Clock.FrameCount;
        object[] delivered = args ?? [];
        SendViewEvent(ViewEvent.OnPanelOpen, delivered);
        OnPanelOpen(delivered);
        RunActions(ref m_OnOpenAction);
        SendViewEvent(ViewEvent.OnParamUpdate, delivered);
    }

    /// <summary>The close step: the family closes, then the close actions run.</summary>
    public void OnPanelClose(bool destroy)
    {
        _ = destroy;
        SendViewEvent(ViewEvent.OnPanelClose, []);
        RunActions(ref m_OnCloseAction);
    }

    /// <summary>Applies a sibling index and base drawing order when they changed or are marked dirty.</summary>
    public void SetSiblingIndexAndSortingOrder(int siblingIndex, int sortingOrder)
    {
        if (!m_IsOrderDirty && sortingOrder == m_SortingOrder)
        {
            return;
        }

        m_SortingOrder = sortingOrder;
        SceneObject.SetSiblingIndex(siblingIndex);
        UpdateCanvasSortingOrder();
    }

    /// <summary>Gives the panel's canvases, in hierarchy order, the orders base, base + 10, base + 20, ...</summary>
    public void UpdateCanvasSortingOrder()
    {
        m_MaxSortingOrder = m_SortingOrder;
        List<Canvas> canvases = m_CanvasBuffer ??= [];
        canvases.Clear();
        SceneObject.GetComponentsInChildren(canvases, includeInactive: true);
        foreach (Canvas canvas in canvases)
        {
            canvas.OverrideSorting = true;
            canvas.PixelPerfect = false;
            canvas.SortingOrder = m_MaxSortingOrder;
            m_MaxSortingOrder += UIMgr.CANVAS_OFFSET;
        }

        canvases.Clear();
        SendViewEvent(ViewEvent.OnSortingLayerUpdate, []);
        List<SortingOrderObserver> observers = m_ObserverBuffer ??= [];
        observers.Clear();
        SceneObject.GetComponentsInChildren(observers, includeInactive: true);
        foreach (SortingOrderObserver observer in observers)
        {
            observer.OnSortingOrderUpdate();
        }

        observers.Clear();
        m_IsOrderDirty = false;
    }

    internal void SetCustomVisibleFlagSilently(bool visible) => m_CustomVisibleFlag = visible;

    protected internal virtual void OnBecomeHide()
    {
    }

    protected internal virtual void OnBecomeVisible()
    {
    }

    protected internal virtual BackKeyCodeResult OnBackKeyDown() => BackKeyCodeResult.NONE;

    /// <summary>A transition that opened this panel has uncovered it.</summary>
    protected internal virtual void OnTransitionFinish(int mode)
    {
    }

    /// <summary>The panel's own part of every open request, with the request's arguments.</summary>
    protected virtual void OnPanelOpen(object[] args)
    {
    }

    protected override void BeforeDestroy()
    {
        if (m_ParentPage is null)
        {
            UIMgr.S?.OnPanelForceDestroy(this);
        }
    }

    protected override void OnViewEvent(int e, object[]? args)
    {
        if (m_ParentPage is not null)
        {
            return;
        }

        switch ((ViewEvent)e)
        {
            case ViewEvent.Action_ShowPanel:
                customVisibleFlag = true;
                break;
            case ViewEvent.Action_HidePanel:
                customVisibleFlag = false;
                break;
            case ViewEvent.Action_ClosePanel:
                UIMgr.S?.ClosePanel(this);
                break;
        }
    }

    private protected override void BeforeUIInit() => m_Canvas = GetComponent<Canvas>();

    protected override void Start()
    {
        if (m_ParentPage is null)
        {
            m_HasStart = true;
            m_IsOrderDirty = true;
            UIMgr.S?.SetPanelSortingOrderDirty();
        }
    }

    // The whole window is the safe area on the desktop, so this takes nothing off the top.
    private void InitViewSafeArea()
    {
        World world = SceneObject.World;
        float scale = UIMgr.S?.uiRoot?.rootCanvas?.ScaleFactor ?? 1f;
        int screenHeight = world.ScreenHeight;
        int safeHeight = screenHeight;
        m_SafeArea!.OffsetMax = new Vector2(0f, -(screenHeight - safeHeight) / (scale == 0f ? 1f : scale));
    }

    private static void RunActions(ref List<Action>? actions)
    {
        if (actions is not { Count: > 0 })
        {
            return;
        }

        Action[] due = [.. actions];
        actions.Clear();
        foreach (Action action in due)
        {
            action();
        }
    }
}
