namespace Engine.Tweening;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>From the start value again.</summary>
    Restart = 0,

    /// <summary>Back and forth.</summary>
    Yoyo = 1,
}
