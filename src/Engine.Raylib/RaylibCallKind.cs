namespace Engine.RaylibBackend;

/// <summary>The raylib call a <see cref="RaylibCall"/> stands for.</summary>
internal enum RaylibCallKind
{
    /// <summary>DrawRectangleRec.</summary>
    FillRect,

    /// <summary>DrawRectangleLinesEx.</summary>
    OutlineRect,

    /// <summary>DrawTexturePro, with no origin or rotation.</summary>
    Texture,

    /// <summary>DrawTextEx with no spacing; the text's bytes are UTF-8 ending in a zero.</summary>
    Text,

    /// <summary>EndScissorMode, then BeginScissorMode over the rectangle (whole pixels).</summary>
    Scissor,

    /// <summary>EndScissorMode.</summary>
    EndScissor,

    /// <summary>The wipe shader's BeginShaderMode, with its centre (Position) and radius (Size).</summary>
    BeginWipe,

    /// <summary>EndShaderMode.</summary>
    EndShader,
}
