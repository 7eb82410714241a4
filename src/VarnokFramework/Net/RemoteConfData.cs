namespace VarnokFramework.Net;

/// <summary>One remote-configuration entry: its application, key, namespace and value.</summary>
public sealed class RemoteConfData
{
    public string? app { get; set; }

    public string? k { get; set; }

    public string? ns { get; set; }

    public string? v { get; set; }
}
