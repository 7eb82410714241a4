using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>Keeps something drawn outside the canvases just above a canvas of its panel.</summary>
public class SortingOrderObserver : Behaviour
{
    [SerializeField]
    protected Canvas? m_TargetCanvas;

    [SerializeField]
    protected int m_OrderOffset;

    /// <summary>A component that implements <see cref="ISortingOrderTarget"/>.</summary>
    [SerializeField]
    protected Component? m_Renderer;

    public virtual void OnSortingOrderUpdate()
    {
        if (m_TargetCanvas is not null && m_Renderer is ISortingOrderTarget target)
        {
            target.sortingOrder = m_TargetCanvas.SortingOrder + m_OrderOffset;
        }
    }
}
