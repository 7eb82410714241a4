namespace VarnokFramework.Res;

/// <summary>The handle through which resources are added, loaded and released.</summary>
public interface IResLoader
{
    bool Add2Load(string? name, Action<bool, IRes>? listener, bool lastOrder);

    void ReleaseAllRes();

    void UnloadImage(bool flag);
}
