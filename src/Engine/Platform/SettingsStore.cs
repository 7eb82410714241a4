/*
 * Loads the settings file lazily: the first read, change or delete pulls it into an in-memory
 * table, and later calls work on that table alone. A change only marks the table dirty;
 * FlushIfDirty turns the whole table into JSON and hands it to AtomicFile, so a value reaches disk
 * only once a flush runs. One lock guards the table and both flags, while the file write happens
 * outside it. Values carry their kind, and a getter of another kind does not see them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Typed key-value settings (integers, floats, strings) kept in one JSON file, written
/// atomically at the end of a frame in which something changed, on quit and on <see cref="Save"/>.
/// A file that cannot be read is logged and set aside, and the store starts empty.
/// Safe to use from any thread.
/// </summary>
/// <remarks>The file holds one object; each key maps to an object with one member named by its kind: <c>{"lang": {"string": "en"}}</c>.</remarks>
public sealed class SettingsStore
{
    /// <summary>
    /// The boxed value's runtime type must match its Kind, because the getters and Serialise unbox
    /// with exact casts. Keys compare ordinally, so "Lang" and "lang" are separate settings.
    /// </summary>
    private readonly Dictionary<string, (SettingValueKind Kind, object Value)> m_values = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    /// <summary>
    /// Set after the first load attempt, even a failed one, so the file is read at most once per
    /// store.
    /// </summary>
    private bool m_loaded;
    private bool m_dirty;

    public SettingsStore(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        FilePath = filePath;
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

    /// <summary>
    /// A key stored under another kind yields the default: after SetFloat("volume", 1f),
    /// GetInt("volume", 7) returns 7.
    /// </summary>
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
            // Removing an absent key leaves the flag as it was, so it causes no write; |= also
            // keeps an earlier unsaved change pending.
            m_dirty |= m_values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            EnsureLoaded();
            m_dirty |= m_values.Count > 0;
            m_values.Clear();
        }
    }

    /// <summary>Writes the file now if anything changed.</summary>
    public void Save() => FlushIfDirty();

    /// <summary>
    /// Does nothing on a store that was never touched, since only changes set the flag, and they
    /// load the file first.
    /// </summary>
    public void FlushIfDirty()
    {
        string json;
        lock (m_lock)
        {
            if (!m_dirty)
            {
                return;
            }

            json = Serialise();
            // Cleared in the same lock that took the snapshot, so a change made during the write
            // below marks the table dirty again and goes out with the next flush.
            m_dirty = false;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be written to '{FilePath}': {ex.Message}");
            lock (m_lock)
            {
                // Marks the table unsaved again, so a later flush retries with the values current
                // by then.
                m_dirty = true;
            }
        }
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
            // Storing an equal value of the same kind is skipped to avoid a needless write.
            // Another kind replaces the entry: SetInt("a", 1) then SetFloat("a", 1f) leaves only
            // the float.
            if (m_values.TryGetValue(key, out (SettingValueKind Kind, object Value) old) && old.Kind == kind && old.Value.Equals(value))
            {
                return;
            }

            m_values[key] = (kind, value);
            m_dirty = true;
        }
    }

    /// <summary>
    /// Call with m_lock held, as it walks the live table.
    /// </summary>
    private string Serialise()
    {
        var root = new JsonObject();
        // Ordinal order makes the text depend on the contents, not on the order in which keys were
        // set.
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

    /// <summary>
    /// Call with m_lock held, before touching m_values. Loading leaves m_dirty alone, so reading
    /// settings never triggers a write.
    /// </summary>
    private void EnsureLoaded()
    {
        if (m_loaded)
        {
            return;
        }

        AtomicFile.RemoveStaleTemporaries(FilePath);
        if (File.Exists(FilePath))
        {
            try
            {
                Dictionary<string, (SettingValueKind Kind, object Value)> read = Read(AtomicFile.ReadAllText(FilePath));
                foreach (KeyValuePair<string, (SettingValueKind Kind, object Value)> pair in read)
                {
                    m_values[pair.Key] = pair.Value;
                }
            }
            catch (Exception ex)
            {
                // Whatever the fault, the file is kept aside before a save can write over it.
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
            // One malformed entry rejects the whole file, as the exception ends the read before
            // any value reaches m_values.
            if (node is not JsonObject entry || entry.Count != 1)
            {
                throw new FormatException($"key '{key}' does not hold one typed value");
            }

            (string kindName, JsonNode? raw) = entry.First();
            if (raw is null)
            {
                throw new FormatException($"key '{key}' holds null");
            }

            // GetValue throws when the JSON value does not fit the named kind, so {"int": 1.5}
            // also makes the file unreadable.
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
