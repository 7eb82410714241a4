namespace SdkAdapter.Platform;

/// <summary>The Firebase Analytics stand-in: each event becomes one line of "analytics/firebase.jsonl".</summary>
public static class FirebaseAnalytics
{
    /// <summary>The standard parameter of a value (revenue).</summary>
    public const string ParameterValue = "value";

    /// <summary>The standard parameter of a currency code.</summary>
    public const string ParameterCurrency = "currency";

    /// <summary>When set, every logging call throws with this message (a test hook for SDK faults).</summary>
    public static string? FailWith { get; set; }

    public static void LogEvent(string name) => Record(name, null);

    public static void LogEvent(string name, string parameterName, string parameterValue) => Record(name, new() { [parameterName] = parameterValue });

    public static void LogEvent(string name, string parameterName, int parameterValue) => Record(name, new() { [parameterName] = (long)parameterValue });

    public static void LogEvent(string name, string parameterName, long parameterValue) => Record(name, new() { [parameterName] = parameterValue });

    public static void LogEvent(string name, string parameterName, double parameterValue) => Record(name, new() { [parameterName] = parameterValue });

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var map = new Dictionary<string, object>(parameters.Length, StringComparer.Ordinal);
        foreach (Parameter p in parameters)
        {
            map[p.Name] = p.Value;
        }

        Record(name, map);
    }

    private static void Record(string name, Dictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FailWith is { } message)
        {
            throw new InvalidOperationException(message);
        }

        AnalyticsLog.Write(AnalyticsLog.Firebase, name, parameters);
    }
}
