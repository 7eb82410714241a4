/*
 * Sends analytics events to Firebase, holding them while inited is false. Init registers
 * OnFirebaseReady with FirebaseMgr; that callback sets inited and schedules DoCacheEvent through
 * ThreadMgr, which empties the caches and passes the entries back through the public ReportEvent
 * overloads, now able to send. The single-value overloads share Hold and Deliver, while the
 * name-only and map overloads do their own check and send. Exceptions from sending, other than
 * OutOfMemoryException, are logged and do not reach the caller.
 */
using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using SdkAdapter.Firebase;
using SdkAdapter.Platform;
using VarnokFramework.Config;
using VarnokFramework.Core.Threading;

namespace SdkAdapter.Event;

/// <summary>
/// Firebase Analytics: reports are held back in typed caches until Firebase is ready, then
/// replayed on the main thread, kind by kind. Reports come from the main thread and from the
/// advert SDK's thread, so the caches and the ready flag change only under one lock: a report
/// either joins a cache before the replay takes it, or is delivered itself.
/// </summary>
public sealed class FirebaseEventAdapter : BaseEventReportAdapter
{
    /// <summary>
    /// Held only while the flag is read or set and the lists are touched, not during SDK calls, so
    /// a slow send does not block other reporting threads.
    /// </summary>
    private readonly object m_Lock = new();
    private readonly List<string> m_LogEventCache = [];
    /// <summary>
    /// One list per value type keeps the static type of each value, so the replay binds to the same
    /// ReportEvent overload as the first call did.
    /// </summary>
    private readonly List<CacheToReportEvent<string>> m_LogEventStringCache = [];
    private readonly List<CacheToReportEvent<int>> m_LogEventIntCache = [];
    private readonly List<CacheToReportEvent<double>> m_LogEventDoubleCache = [];
    private readonly List<CacheToReportEvent<long>> m_LogEventLongCache = [];
    private readonly List<CacheToReportEvent<object>> m_LogEventDicCache = [];

    /// <summary>Reports held back, of every kind.</summary>
    public int cachedCount
    {
        get
        {
            lock (m_Lock)
            {
                // One lock spans all six counts, so the sum belongs to a single moment even while
                // DoCacheEvent empties the lists. Held maps that are null count too.
                return m_LogEventCache.Count + m_LogEventStringCache.Count + m_LogEventIntCache.Count
                    + m_LogEventDoubleCache.Count + m_LogEventLongCache.Count + m_LogEventDicCache.Count;
            }
        }
    }

    public override void Init(EventPlatform plat, string appId)
    {
        if (inited)
        {
            return;
        }

        // Must come before the action is registered, because that action may run at once and the
        // report log lines print this value.
        platform = plat;
        if (AppConfig.S?.appMode == AppConfig.APP_MODE.DebugMode)
        {
            FirebaseApp.LogLevel = FirebaseLogLevel.Debug;
        }

        // Init leaves inited false; only OnFirebaseReady sets it. When FirebaseMgr is already
        // ready the action runs inside this call, otherwise it waits for the dependency check.
        FirebaseMgr.S.TryAddInitAction(OnFirebaseReady);
        // The appId is only logged here; nothing in this adapter passes it to Firebase.
        EventReportMgr.S.Log($"init {plat}:{appId}");
    }

    public override void ReportEvent(string eventName)
    {
        lock (m_Lock)
        {
            if (!inited)
            {
                m_LogEventCache.Add(eventName);
                return;
            }
        }

        try
        {
            FirebaseAnalytics.LogEvent(eventName);
            EventReportMgr.S.Log($"{platform}:{eventName}");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Error("firebase log error:" + ex.Message);
        }
    }

    public override void ReportEvent(string eventName, string argName, string argValue)
    {
        if (Hold(m_LogEventStringCache, eventName, argName, argValue))
        {
            return;
        }

        // The lambda fixes the LogEvent overload by the type of argValue at compile time, which
        // the generic Deliver could not do for an open T.
        Deliver(eventName, argName, argValue, static (e, n, v) => FirebaseAnalytics.LogEvent(e, n, v));
    }

    public override void ReportEvent(string eventName, string argName, int argValue)
    {
        if (Hold(m_LogEventIntCache, eventName, argName, argValue))
        {
            return;
        }

        Deliver(eventName, argName, argValue, static (e, n, v) => FirebaseAnalytics.LogEvent(e, n, v));
    }

    public override void ReportEvent(string eventName, string argName, double argValue)
    {
        if (Hold(m_LogEventDoubleCache, eventName, argName, argValue))
        {
            return;
        }

        Deliver(eventName, argName, argValue, static (e, n, v) => FirebaseAnalytics.LogEvent(e, n, v));
    }

    public override void ReportEvent(string eventName, string argName, long argValue)
    {
        if (Hold(m_LogEventLongCache, eventName, argName, argValue))
        {
            return;
        }

        Deliver(eventName, argName, argValue, static (e, n, v) => FirebaseAnalytics.LogEvent(e, n, v));
    }

    public override void ReportEvent(string eventName, Dictionary<string, object>? args)
    {
        lock (m_Lock)
        {
            if (!inited)
            {
                m_LogEventDicCache.Add(new CacheToReportEvent<object>(eventName, args));
                return;
            }
        }

        // A null map sends nothing, while an empty one still sends the event, with no parameters.
        if (args is null)
        {
            return;
        }

        // The exact size is enough: each pass of the loop either fills one slot or leaves the
        // method, so no slot is empty when the array is sent.
        var parameters = new Parameter[args.Count];
        var text = new StringBuilder();
        int i = 0;
        foreach (KeyValuePair<string, object> pair in args)
        {
            object? value = pair.Value;
            string valueText = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            text.Append(CultureInfo.InvariantCulture, $"key={pair.Key},value={valueText}|");
            // The parameter type follows the value's text, except that a non-empty string stays a
            // string, even "12". A boxed int 12 becomes the long 12, and a double 1.5 fails the
            // long parse and goes as a double, but a double 3.0 prints as "3" and so goes as a
            // long.
            if (value is string s && s.Length > 0)
            {
                parameters[i++] = new Parameter(pair.Key, s);
            }
            else if (long.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole))
            {
                parameters[i++] = new Parameter(pair.Key, whole);
            }
            else if (double.TryParse(valueText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double real))
            {
                parameters[i++] = new Parameter(pair.Key, real);
            }
            else
            {
                EngineLog.Error("firebase event args error:" + valueText);
                // One value that fits no case, such as a bool, a null or an empty string, drops
                // the whole event and not just that parameter.
                return;
            }
        }

        try
        {
            FirebaseAnalytics.LogEvent(eventName, parameters);
            EventReportMgr.S.Log($"{platform}:{eventName}:{text}");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Error("firebase event report error:" + ex.Message);
        }
    }

    /// <summary>Sends the held-back reports: names first, then each kind of single value, then the maps.</summary>
    public void DoCacheEvent()
    {
        EventReportMgr.S.Log("do cache event");
        string[] names;
        CacheToReportEvent<string>[] strings;
        CacheToReportEvent<int>[] ints;
        CacheToReportEvent<double>[] doubles;
        CacheToReportEvent<long>[] longs;
        CacheToReportEvent<object>[] maps;
        // The lists are emptied under the lock and replayed after it from private arrays. Should
        // this run before inited is set, the ReportEvent calls put the entries back into the
        // lists, and the loops still end because they walk the arrays.
        lock (m_Lock)
        {
            names = Take(m_LogEventCache);
            strings = Take(m_LogEventStringCache);
            ints = Take(m_LogEventIntCache);
            doubles = Take(m_LogEventDoubleCache);
            longs = Take(m_LogEventLongCache);
            maps = Take(m_LogEventDicCache);
        }

        foreach (string name in names)
        {
            EventReportMgr.S.Log("do normal cache event:name = " + name);
            ReportEvent(name);
        }

        Replay(strings, "string", ReportEvent);
        Replay(ints, "int", ReportEvent);
        Replay(doubles, "double", ReportEvent);
        Replay(longs, "long", ReportEvent);
        foreach (CacheToReportEvent<object> held in maps)
        {
            EventReportMgr.S.Log($"do cache dic event:name = {held.eventName},args = {held.args?.Count ?? 0}");
            // Null maps were held like the others and are dropped here, matching what a direct
            // report does with them.
            if (held.args is not null)
            {
                ReportEvent(held.eventName, held.args);
            }
        }
    }

    /// <summary>
    /// Copies and then clears, so the caller must hold m_Lock; a report added between the two steps
    /// would otherwise be lost.
    /// </summary>
    private static T[] Take<T>(List<T> cache)
    {
        T[] taken = [.. cache];
        cache.Clear();
        return taken;
    }

    private static void Replay<T>(CacheToReportEvent<T>[] held, string kind, Action<string, string, T> report)
    {
        foreach (CacheToReportEvent<T> e in held)
        {
            EventReportMgr.S.Log($"do cache {kind} event:name = {e.eventName},args = {e.args?.Count ?? 0}");
            if (e.args is null)
            {
                continue;
            }

            // Sends one event per pair. Hold stores exactly one pair per entry, so each held
            // report is sent once.
            foreach (KeyValuePair<string, T> arg in e.args)
            {
                report(e.eventName, arg.Key, arg.Value);
            }
        }
    }

    private void OnFirebaseReady()
    {
        lock (m_Lock)
        {
            // Set before the replay is scheduled, since the replay goes through ReportEvent, which
            // would hold everything again while this is false. From here on new reports go
            // straight out and may overtake held ones.
            inited = true;
        }

        EventReportMgr.S.Log("firebase event ready");
        ThreadMgr.S?.RunOnMainThread(DoCacheEvent);
    }

    /// <summary>
    /// Returns true when the report was stored and the caller must stop, false when the caller must
    /// send it. Check and add share one lock; apart, the replay could empty the list in between and
    /// leave the report in a list that nobody drains.
    /// </summary>
    private bool Hold<T>(List<CacheToReportEvent<T>> cache, string eventName, string argName, T value)
    {
        lock (m_Lock)
        {
            if (inited)
            {
                return false;
            }

            cache.Add(new CacheToReportEvent<T>(eventName, new Dictionary<string, T>(1) { [argName] = value }));
            return true;
        }
    }

    /// <summary>
    /// Called only after Hold has returned false. Catching here also keeps one failed event from
    /// ending the replay loop that may be calling it.
    /// </summary>
    private void Deliver<T>(string eventName, string argName, T value, Action<string, string, T> log)
    {
        try
        {
            log(eventName, argName, value);
            EventReportMgr.S.Log(string.Create(CultureInfo.InvariantCulture, $"{platform}:eventName={eventName},Name={argName},Value={value}"));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Error("firebase event report error:" + ex.Message);
        }
    }
}
