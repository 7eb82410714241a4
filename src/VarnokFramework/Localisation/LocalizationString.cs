namespace VarnokFramework.Localisation;

/// <summary>One entry of a string table file.</summary>
public sealed class LocalizationString
{
#pragma warning disable SA1401, CA1051 // read by name from the table file
    public string? key;

    public string? data;
#pragma warning restore SA1401, CA1051
}
