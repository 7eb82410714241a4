namespace SdkAdapter.Platform;

/// <summary>The result of a store call that returns nothing.</summary>
public sealed class VoidResult
{
}
