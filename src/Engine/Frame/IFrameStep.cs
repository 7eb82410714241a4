using Engine.Scene;

namespace Engine.Frame;

/// <summary>Work that a world runs every frame in one phase (tweens, layout, pointer events).</summary>
public interface IFrameStep
{
    void Run(World world);
}
