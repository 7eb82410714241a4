namespace VarnokFramework.Loop;

/// <summary>A singleton that sets itself up once, right after it is created.</summary>
public interface ISingleton
{
    void OnSingletonInit();
}
