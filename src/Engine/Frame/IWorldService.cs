namespace Engine;

/// <summary>A service of <see cref="World.GetService{T}"/> that wants to know its world.</summary>
public interface IWorldService
{
    void Attach(World world);
}
