namespace VarnokFramework.UI;

/// <summary>Told when a top-level page opens or closes.</summary>
public interface IPanelEventLogger
{
    void LogPanelOpen(string panelName, PanelEventLogType type);

    void LogPanelClose(string panelName, PanelEventLogType type);
}
