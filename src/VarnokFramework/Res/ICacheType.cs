namespace VarnokFramework.Res;

/// <summary>An object that knows its own pool and goes back to it.</summary>
public interface ICacheType
{
    void Recycle2Cache();
}
