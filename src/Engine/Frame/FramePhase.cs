namespace Engine;

/// <summary>The phases of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>After the host filled the input: pointer and key events are dispatched here.</summary>
    Input = 0,

    /// <summary>After the behaviours' per-frame step.</summary>
    Update = 1,

    /// <summary>After the stepped routines.</summary>
    Tweens = 2,

    /// <summary>After the behaviours' late step.</summary>
    LateUpdate = 3,

    Layout = 4,

    /// <summary>After the scene was drawn into the display list.</summary>
    Draw = 5,

    /// <summary>Before deferred destruction.</summary>
    EndOfFrame = 6,
}
