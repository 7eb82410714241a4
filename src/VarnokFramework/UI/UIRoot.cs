using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>
/// The scene layout of the panel manager: the parent of shown panels, an inactive container
/// where new panels are built, the root canvas, and the counters of sort indices and parking
/// slots. On the desktop there is no interface camera: the parking layer is never drawn.
/// </summary>
[ComponentName("VarnokFramework.UIRoot")]
public sealed class UIRoot : Behaviour
{
    public const int TOP_PANEL_INDEX = 10000000;
    public const int GM_PANEL_INDEX = 20000000;
    public const int FLOAT_PANEL_INDEX = 20000001;

    [SerializeField]
    private RectTransform? m_PanelRoot;

    [SerializeField]
    private RectTransform? m_HideRoot;

    [SerializeField]
    private Canvas? m_RootCanvas;

    [SerializeField]
    private CanvasScaler? m_CanvasScaler;

    [SerializeField]
    private SceneObject? m_UIEventSystem;

    public int m_AutoPanelOrder = 10;
    public int m_TopPanelOrder = TOP_PANEL_INDEX;
    public Vector3 m_NextFreePos = new(5000, 5000, 0);

    public RectTransform? panelRoot
    {
        get => m_PanelRoot;
        set => m_PanelRoot = value;
    }

    public RectTransform? hideRoot
    {
        get => m_HideRoot;
        set => m_HideRoot = value;
    }

    public Canvas? rootCanvas
    {
        get => m_RootCanvas;
        set => m_RootCanvas = value;
    }

    public CanvasScaler? canvasScaler
    {
        get => m_CanvasScaler;
        set => m_CanvasScaler = value;
    }

    /// <summary>The template's input object, switched on when the scene has none.</summary>
    public SceneObject? uiEventSystemObject
    {
        get => m_UIEventSystem;
        set => m_UIEventSystem = value;
    }

    /// <summary>True when the canvas scaler matches the window's width.</summary>
    public bool IsFitWidth => m_CanvasScaler is not null && m_CanvasScaler.MatchWidthOrHeight == 0f;

    /// <summary>The sort index of a new panel of the band; raises the band's counter.</summary>
    public int NextSortIndex(PanelType type)
    {
        switch (type)
        {
            case PanelType.Bottom:
                return 0;
            case PanelType.Auto:
                m_AutoPanelOrder += 10;
                return m_AutoPanelOrder;
            case PanelType.Top:
                m_TopPanelOrder += 10;
                return m_TopPanelOrder;
            default:
                return m_AutoPanelOrder;
        }
    }

    /// <summary>Gives back the most recent index of a band; any other index stays spent.</summary>
    public void ReleaseSortIndex(int sortIndex)
    {
        if (sortIndex == m_AutoPanelOrder)
        {
            m_AutoPanelOrder -= 10;
        }
        else if (sortIndex == m_TopPanelOrder)
        {
            m_TopPanelOrder -= 10;
        }
    }

    /// <summary>The next parking slot, 1000 units above the last one.</summary>
    public Vector3 TakeParkingSlot()
    {
        m_NextFreePos.Y += 1000;
        return m_NextFreePos;
    }

    /// <summary>Hands the last slot back when a panel leaves it.</summary>
    public void ReturnParkingSlot(float y)
    {
        if (y == m_NextFreePos.Y)
        {
            m_NextFreePos.Y -= 1000;
        }
    }

    protected override void Awake()
    {
        if (m_UIEventSystem is not null && !m_UIEventSystem.ActiveSelf && !SceneObject.World.FindComponents<EventSystem>().Any())
        {
            m_UIEventSystem.SetActive(true);
        }
    }
}
