using SDL;

namespace Engine.Sdl;

/// <summary>
/// One SDL call the renderer made, as <see cref="SdlRenderer.Recording"/> keeps it: triangles
/// (SDL_RenderGeometry with copies of the vertices and indices, on <see cref="Texture"/> or none),
/// or the clip (SDL_SetRenderClipRect, or its removal when <see cref="Vertices"/> and
/// <see cref="Indices"/> are null and <see cref="ClipOff"/> is set).
/// </summary>
internal readonly record struct SdlCall(
    nint Texture = 0,
    SDL_Vertex[]? Vertices = null,
    int[]? Indices = null,
    SDL_Rect Clip = default,
    bool ClipOff = false);
