namespace Engine.Drawing;

/// <summary>How a backend's textures are sampled past their edges: what a <see cref="TexturePage"/> border must copy.</summary>
public enum TextureEdges
{
    /// <summary>The opposite edge's texels (raylib's textures wrap).</summary>
    Repeat,

    /// <summary>The edge's own texels (SDL's textures clamp).</summary>
    Clamp,
}
