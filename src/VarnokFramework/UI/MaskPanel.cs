namespace VarnokFramework;

/// <summary>A panel whose look is all template: opened just below a dialog, it dims and blocks what lies under it.</summary>
public sealed class MaskPanel : AbstractPanel
{
}
