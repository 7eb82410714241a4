namespace VarnokFramework.Net;

/// <summary>The reply of a remote-configuration call.</summary>
public sealed class RemoteConfResponse
{
    public bool success { get; set; }

    public string? msg { get; set; }

    public RemoteConfData? data { get; set; }
}
