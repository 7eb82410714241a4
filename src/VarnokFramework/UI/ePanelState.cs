namespace VarnokFramework.UI;

/// <summary>Where one panel instance is between its request and its display.</summary>
public enum ePanelState : byte
{
    UnInit = 0,
    Loading = 1,
    Ready = 2,
    UnVisible = 3,
    OnlyVisible = 4,
    Interactive = 5,
}
