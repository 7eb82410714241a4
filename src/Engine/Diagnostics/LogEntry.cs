namespace Engine.Diagnostics;

/// <summary>One entry of the engine log: its text, the stack text (empty when none) and its kind.</summary>
public readonly record struct LogEntry(string Text, string StackText, LogKind Kind);
