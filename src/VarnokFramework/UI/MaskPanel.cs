using Engine.Templates;

namespace VarnokFramework.UI;

/// <summary>A panel whose look is all template: opened just below a dialog, it dims and blocks what lies under it.</summary>
[ComponentName("VarnokFramework.MaskPanel")]
public sealed class MaskPanel : AbstractPanel
{
}
