using Engine.Frame;

namespace SdkAdapter.Platform;

/// <summary>A started update: done once it has been downloaded.</summary>
public sealed class AppUpdateRequest : IYieldInstruction
{
    public bool IsDone { get; internal set; }

    public AppUpdateErrorCode Error { get; internal set; }
}
