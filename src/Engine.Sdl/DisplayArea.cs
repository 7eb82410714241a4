namespace Engine.Sdl;

/// <summary>
/// The display a window is on: its whole bounds, the part of it that windows may use (without
/// task bars and docks), in desktop coordinates, and its content scale (1 on a plain 96 dpi desktop).
/// </summary>
public readonly record struct DisplayArea(int X, int Y, int Width, int Height, int UsableX, int UsableY, int UsableWidth, int UsableHeight, float Scale);
