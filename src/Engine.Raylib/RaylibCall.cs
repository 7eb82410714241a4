using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine.RaylibBackend;

/// <summary>
/// One raylib call the renderer made, with its arguments, as <see cref="RaylibRenderer.Recording"/>
/// keeps them: what a plain raylib program would have to call to draw the same frame.
/// </summary>
internal readonly record struct RaylibCall(
    RaylibCallKind Kind,
    Rectangle Rect = default,
    RlColor Color = default,
    float Thickness = 0f,
    Texture2D Texture = default,
    Rectangle Source = default,
    RlFont Font = default,
    byte[]? Text = null,
    Vector2 Position = default,
    float Size = 0f);
