using Engine.Diagnostics;

namespace VarnokFramework;

/// <summary>
/// The program's logging facade. A global level filters lines before they reach the engine's
/// log; a message is turned into text only when it passes. Safe from any thread.
/// </summary>
public static class Log
{
    /// <summary>How much gets through; higher values let more through.</summary>
    public enum LogLevel
    {
        None = 0,
        Exception = 1,
        Error = 2,
        Warning = 3,
        Normal = 4,
        Max = 5,
    }

    private static volatile LogLevel m_LogLevel = LogLevel.Normal;

    public static LogLevel Level
    {
        get => m_LogLevel;
        set => m_LogLevel = value;
    }

    /// <summary>An informational line, written at <see cref="LogLevel.Normal"/> and above.</summary>
    public static void i(object? message)
    {
        if (m_LogLevel >= LogLevel.Normal)
        {
            EngineLog.Info(Text(message));
        }
    }

    /// <summary>A warning, written at <see cref="LogLevel.Warning"/> and above.</summary>
    public static void w(object? message)
    {
        if (m_LogLevel >= LogLevel.Warning)
        {
            EngineLog.Warning(Text(message));
        }
    }

    /// <summary>An error, written at <see cref="LogLevel.Error"/> and above.</summary>
    public static void e(object? message)
    {
        if (m_LogLevel >= LogLevel.Error)
        {
            EngineLog.Error(Text(message));
        }
    }

    /// <summary>An exception with its stack, written at <see cref="LogLevel.Exception"/> and above.</summary>
    public static void e(Exception exception)
    {
        if (m_LogLevel >= LogLevel.Exception && exception is not null)
        {
            EngineLog.Exception(exception);
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";
}
