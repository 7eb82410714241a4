namespace VarnokFramework.UI;

/// <summary>What a panel does to the panels below it.</summary>
[Flags]
public enum PanelHideMask : byte
{
    None = 0,

    /// <summary>The panels below take no input.</summary>
    UnInteractive = 1,

    /// <summary>The panels below are hidden.</summary>
    Hide = 2,
}
