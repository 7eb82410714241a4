namespace VarnokFramework.UI;

/// <summary>The layering band a newly opened panel draws its sort index from.</summary>
public enum PanelType : byte
{
    Bottom = 0,
    Auto = 1,
    Top = 2,
}
