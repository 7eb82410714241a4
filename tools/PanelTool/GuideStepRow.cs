using Engine.Scene;
using MainGame.Guide;

namespace PanelTool;

/// <summary>
/// One step of the tutorial's table: how to add its component, its number (its highlight is
/// <c>Step{Number}</c>, its text <c>guide_{Number}</c>), the line (<paramref name="IsLine"/> true)
/// or row it watches (null: none), and whether its text goes into the description box.
/// </summary>
public readonly record struct GuideStepRow(Func<SceneObject, GuideStep> Add, int Number, bool? IsLine, int Index, bool HasDescription);
