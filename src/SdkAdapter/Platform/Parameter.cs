namespace SdkAdapter.Platform;

/// <summary>One parameter of a Firebase Analytics event: a string, a whole number or a floating number.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A string, a long or a double.</summary>
    public object Value { get; }
}
