namespace VarnokFramework.UI;

/// <summary>How a page wants its openings and closings counted; the manager passes it through.</summary>
public enum PanelEventLogType
{
    None = 0,
    Single = 1,
    LifeCircleSingle = 2,
    Repeat = 3,
    Mix = 4,
}
