using Engine.Templates;

namespace Engine.UI;

/// <summary>Stacks the children from top to bottom.</summary>
[ComponentName("Engine.VerticalLayoutGroup")]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 1;
}
