namespace Engine.Frame;

/// <summary>The phases of a frame in which systems run their steps, in the order they run (see docs/engine.md).</summary>
public enum FramePhase
{
    /// <summary>First: the frame's input events are dispatched to the interface and the focused field.</summary>
    Input = 0,

    /// <summary>After the fixed steps, the first-frame starts and the behaviours' per-frame step.</summary>
    Update = 1,

    /// <summary>The stepped routines.</summary>
    Routines = 2,

    /// <summary>The tweens.</summary>
    Tweens = 3,

    /// <summary>After the behaviours' late step.</summary>
    LateUpdate = 4,

    /// <summary>Canvas scalers and layout groups.</summary>
    Layout = 5,

    /// <summary>After the scene was drawn into the display list.</summary>
    Draw = 6,

    /// <summary>Last, before deferred destruction and the settings write.</summary>
    EndOfFrame = 7,
}
