using Engine.Scene;
using Engine.UI;

namespace PanelTool;

/// <summary>Builds one panel's tree live, so its references are real objects and components; the tool captures it as the panel's template.</summary>
public interface IPanelBuilder
{
    /// <summary>The template's name: its file is <c>Name.json</c>.</summary>
    string Name { get; }

    /// <summary>The template's folder under the assets folder, with '/' between names.</summary>
    string Folder { get; }

    /// <summary>
    /// The panel's tree under <paramref name="canvas"/> (inactive, so no component wakes and
    /// changes what it was given); its root is what the template holds.
    /// </summary>
    SceneObject Build(RectTransform canvas);
}
