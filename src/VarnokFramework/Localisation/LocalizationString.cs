namespace VarnokFramework.Localisation;

/// <summary>One entry of a string table file.</summary>
public sealed class LocalizationString
{
#pragma warning disable CA1051 // read by name from the table file
    public string? key;

    public string? data;
#pragma warning restore CA1051
}
