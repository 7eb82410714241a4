namespace VarnokFramework.Res;

/// <summary>A resource identified by its name: its state, its asset, its listeners and its loads.</summary>
public interface IRes
{
    string name { get; }

    short resState { get; set; }

    object? asset { get; set; }

    /// <summary>A payload that is not an engine asset (downloaded text), or null.</summary>
    object? rawAsset { get; }

    float progress { get; }

    void RegisterResListener(Action<bool, IRes> listener);

    void UnRegisterResListener(Action<bool, IRes> listener);

    void LoaderRegisterListener(Action<bool, IRes> listener);

    void LoaderUnRegisterListener(Action<bool, IRes> listener);

    bool UnloadImage(bool flag);

    bool LoadSync();

    void LoadAsync();

    string[]? GetDependResList();

    bool IsDependResLoadFinish();

    bool ReleaseRes();

    void AcceptLoaderStrategySync(IResLoader loader, IResLoaderStrategy strategy);

    void AcceptLoaderStrategyAsync(IResLoader loader, IResLoaderStrategy strategy);
}
