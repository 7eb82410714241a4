namespace Engine.UI;

/// <summary>
/// What the interface's drawing pass hands each widget: the window height, the alpha of the groups
/// above, and whether its canvas snaps to whole pixels.
/// </summary>
public readonly record struct UiDrawContext(float ScreenHeight, float Alpha, bool PixelSnap = false);
