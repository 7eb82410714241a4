using Engine.Scene;

namespace Engine.Frame;

/// <summary>A system of a world that wants to know it: attached once, when the world makes its systems or on the first <see cref="World.GetService{T}"/>.</summary>
public interface IWorldService
{
    void Attach(World world);
}
