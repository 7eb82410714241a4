using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Typed key-value settings (integers, floats, strings) kept in one JSON file, written
/// atomically at the end of a frame in which something changed, on quit and on <see cref="Save"/>.
/// A file whose content cannot be read is logged and set aside, and the store starts empty; a file
/// that cannot be opened (no permission, not a file) is left as it is, said once, and never written
/// over in that run. A write that fails is logged once (then counted, at most a line a minute) and
/// tried again after the next change. Safe to use from any thread.
/// </summary>
/// <remarks>The file holds one object; each key maps to an object with one member named by its kind: <c>{"lang": {"string": "en"}}</c>.</remarks>
public sealed class SettingsStore
{
    private readonly Dictionary<string, (SettingValueKind Kind, object Value)> m_values = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    private readonly RepeatedFault m_writeFault;
    private bool m_loaded;
    private bool m_dirty;

    // The file exists but could not be opened: its content is unknown, so it is never replaced.
    private bool m_unopened;

    // Changes made so far, and the count at the last failed write: the next try waits for a change.
    private int m_changes;
    private int m_failedAtChange = -1;

    // Holds on writing (a start-up gathering its changes into one write).
    private int m_holds;

    /// <param name="filePath">The JSON file.</param>
    /// <param name="seconds">The clock that spaces the lines of a repeated write fault; the process's by default.</param>
    public SettingsStore(string filePath, Func<double>? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        FilePath = filePath;
        m_writeFault = new RepeatedFault(EngineLog.Error, seconds ?? (() => System.Diagnostics.Stopwatch.GetElapsedTime(0).TotalSeconds));
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (m_lock)
        {
            EnsureLoaded();
            return m_values.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, SettingValueKind.Int, out object? v) ? (int)v! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, SettingValueKind.Float, out object? v) ? (float)v! : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet(key, SettingValueKind.String, out object? v) ? (string)v! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValueKind.Int, value);

    public void SetFloat(string key, float value) => Set(key, SettingValueKind.Float, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValueKind.String, value);
    }

    public void DeleteKey(string key)
    {
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_values.Remove(key))
            {
                MarkChanged();
            }
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_values.Count > 0)
            {
                MarkChanged();
            }

            m_values.Clear();
        }
    }

    /// <summary>Writes the file now if anything is unwritten, also when the last try failed.</summary>
    public void Save() => Flush(retry: true, evenWhenHeld: false);

    /// <summary>
    /// Writes the file if anything changed (the end of a frame, quit). After a failed write the
    /// next try waits for the next change, so a folder that cannot be written costs nothing per frame.
    /// </summary>
    public void FlushIfDirty() => Flush(retry: false, evenWhenHeld: false);

    /// <summary>
    /// Writes what changed now, even while writes are held: the program is quitting, and nothing
    /// set before it may be lost.
    /// </summary>
    public void FlushBeforeExit() => Flush(retry: false, evenWhenHeld: true);

    /// <summary>
    /// Holds writes back until <see cref="ReleaseWrites"/>: <see cref="Save"/> and
    /// <see cref="FlushIfDirty"/> keep the changes in memory, so a start-up that sets several
    /// values writes the file once, after its first interactive frame, instead of once for each.
    /// The file on disk stays what the last write left (every write replaces it whole, atomically).
    /// Holds nest; <see cref="FlushBeforeExit"/> writes whatever is held.
    /// </summary>
    public void HoldWrites()
    {
        lock (m_lock)
        {
            m_holds++;
        }
    }

    /// <summary>Ends one hold; when it was the last, the held changes are written at the next flush.</summary>
    public void ReleaseWrites()
    {
        lock (m_lock)
        {
            if (m_holds > 0)
            {
                m_holds--;
            }
        }
    }

    /// <summary>Whether writes are held back (see <see cref="HoldWrites"/>).</summary>
    public bool WritesHeld
    {
        get
        {
            lock (m_lock)
            {
                return m_holds > 0;
            }
        }
    }

    private void Flush(bool retry, bool evenWhenHeld)
    {
        string json;
        lock (m_lock)
        {
            if (!m_dirty || m_unopened || (!retry && m_failedAtChange == m_changes) || (m_holds > 0 && !evenWhenHeld))
            {
                return;
            }

            json = Serialise();
            m_dirty = false;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (m_lock)
            {
                m_dirty = true;
                m_failedAtChange = m_changes;
                m_writeFault.Report($"Settings could not be written to '{FilePath}': {ex.Message}");
            }

            return;
        }

        lock (m_lock)
        {
            int failures = m_writeFault.Occurrences;
            if (m_writeFault.Clear())
            {
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Settings are written to '{FilePath}' again, after {failures} failed writes."));
            }

            m_failedAtChange = -1;
        }
    }

    // Called under the lock.
    private void MarkChanged()
    {
        m_dirty = true;
        m_changes++;
    }

    private bool TryGet(string key, SettingValueKind kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_values.TryGetValue(key, out (SettingValueKind Kind, object Value) entry) && entry.Kind == kind)
            {
                value = entry.Value;
                return true;
            }

            value = null;
            return false;
        }
    }

    private void Set(string key, SettingValueKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_values.TryGetValue(key, out (SettingValueKind Kind, object Value) old) && old.Kind == kind && old.Value.Equals(value))
            {
                return;
            }

            m_values[key] = (kind, value);
            MarkChanged();
        }
    }

    private string Serialise()
    {
        var root = new JsonObject();
        foreach ((string key, (SettingValueKind kind, object value)) in m_values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = kind switch
            {
                SettingValueKind.Int => new JsonObject { ["int"] = (int)value },
                SettingValueKind.Float => new JsonObject { ["float"] = (float)value },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void EnsureLoaded()
    {
        if (m_loaded)
        {
            return;
        }

        AtomicFile.RemoveStaleTemporaries(FilePath);
        string? text = null;
        try
        {
            text = AtomicFile.ReadAllText(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // No settings yet: the store starts empty.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The content was never seen: it may be intact, so it is neither set aside nor written over.
            m_unopened = true;
            EngineLog.Error($"Settings file '{FilePath}' cannot be opened ({ex.Message}); it is left as it is, and settings changed in this run are not stored.");
        }

        if (text is not null)
        {
            try
            {
                Dictionary<string, (SettingValueKind Kind, object Value)> read = Read(text);
                foreach (KeyValuePair<string, (SettingValueKind Kind, object Value)> pair in read)
                {
                    m_values[pair.Key] = pair.Value;
                }
            }
            catch (Exception ex)
            {
                // Whatever the fault in the content, the file is kept aside before a save can write over it.
                string? keptAs = AtomicFile.SetAside(FilePath, DateTime.Now);
                EngineLog.Error(string.Create(CultureInfo.InvariantCulture, $"Settings file '{FilePath}' is unreadable ({ex.GetType().Name}: {ex.Message}); kept as '{keptAs ?? "(could not move it)"}', starting with empty settings."));
            }
        }

        m_loaded = true;
    }

    // Reads into a fresh table, so a fault half-way leaves nothing of the file behind.
    private static Dictionary<string, (SettingValueKind Kind, object Value)> Read(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject root)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        var values = new Dictionary<string, (SettingValueKind Kind, object Value)>(StringComparer.Ordinal);
        foreach ((string key, JsonNode? node) in root)
        {
            if (node is not JsonObject entry || entry.Count != 1)
            {
                throw new FormatException($"key '{key}' does not hold one typed value");
            }

            (string kindName, JsonNode? raw) = entry.First();
            if (raw is null)
            {
                throw new FormatException($"key '{key}' holds null");
            }

            values[key] = kindName switch
            {
                "int" => (SettingValueKind.Int, raw.GetValue<int>()),
                "float" => (SettingValueKind.Float, raw.GetValue<float>()),
                "string" => (SettingValueKind.String, raw.GetValue<string>()),
                _ => throw new FormatException($"key '{key}' has unknown kind '{kindName}'"),
            };
        }

        return values;
    }
}
