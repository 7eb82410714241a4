using Engine.Templates;

namespace Engine.UI;

/// <summary>Lines the children up from left to right.</summary>
[ComponentName("Engine.HorizontalLayoutGroup")]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 0;
}
