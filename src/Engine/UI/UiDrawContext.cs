namespace Engine;

/// <summary>What the interface's drawing pass hands each widget: the window height and the alpha of the groups above.</summary>
public readonly record struct UiDrawContext(float ScreenHeight, float Alpha);
