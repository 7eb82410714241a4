namespace Engine.Diagnostics;

/// <summary>The kind of an engine log entry.</summary>
public enum LogKind
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
    Assert = 4,
}
