namespace VarnokFramework.Core.Events;

/// <summary>The framework's own event keys. All key enumerations share one integer key space.</summary>
public enum EngineEventID
{
    /// <summary>The panel manager has re-sorted the open panels.</summary>
    OnPanelUpdate = 1000000,

    /// <summary>The back key was pressed; one key event info argument.</summary>
    BackKeyDown = 1000001,

    /// <summary>The calendar day changed.</summary>
    OnDateUpdate = 1000002,

    /// <summary>The interface language changed.</summary>
    OnLanguageChange = 1000003,
}
