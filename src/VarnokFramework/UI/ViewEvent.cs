namespace VarnokFramework.UI;

/// <summary>The first element of every view event a panel family exchanges.</summary>
public enum ViewEvent
{
    MIN = 0,
    Action_ClosePanel = 1,
    Action_HidePanel = 2,
    Action_ShowPanel = 3,
    OnPanelOpen = 4,
    OnPanelClose = 5,
    OnParamUpdate = 6,
    OnSortingLayerUpdate = 7,
    DumpTest = 8,
}
