using System.Globalization;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Storage;
using VarnokFramework.Loop;
using VarnokFramework.Res;

namespace VarnokFramework.Data;

/// <summary>
/// Owns one saved record: loads it once (or makes a default one), and with automatic saving on
/// writes it at the end of any frame in which it is dirty, on pause and on quit. The file is the
/// record's JSON, AES-encrypted as Base64, named by a hash of the record's type name, and is
/// replaced atomically before the frame ends, so a record is clean only once its file holds it;
/// a failed write leaves it dirty, is logged once (then counted, at most a line a minute), raises
/// <see cref="onSaveFault"/> once, and is tried again at the next natural save point: the end of
/// a frame in which the record changed again, pause, quit or an explicit save. The end-of-frame
/// write skips the flush to the device (it survives a killed process); pause, quit and an
/// explicit save flush. A file whose content cannot be decrypted or parsed is kept aside (and
/// named in the log) before the fresh record is written over its name; a file that cannot be
/// opened at all (no permission, not a file) may be intact, so it is left as it is, said once,
/// and never written over in this run.
/// </summary>
public sealed class DataClassHandler<T>
    where T : IDataClass, new()
{
    private static readonly PerWorld<string> m_PersistentDataPath4Recorder = new(() => PathHelper.GetPersistentPath("/cache/"));

    private readonly Action m_OnAutoSave;
    private readonly Action<bool> m_OnAppPause;
    private readonly Action m_OnAppQuit;
    private T? m_Data;
    private string m_FileName = string.Empty;
    private bool m_AutoSave;
    private string m_FileDirPath = string.Empty;
    private string? m_FilePath;
    private FrameBehaviour? m_Listening;

    // The file holds the record but was not flushed to the device: pause and quit flush it.
    private bool m_WrittenNotFlushed;

    // The save file exists but could not be opened: whatever it holds is kept, so nothing is written.
    private bool m_Unopened;

    // The record's change count at the last failed write: the end-of-frame save waits for a newer change.
    private int m_FailedAtChange = -1;
    private readonly RepeatedFault m_SaveFault;

    public DataClassHandler()
    {
        m_OnAutoSave = OnAutoSave;
        m_OnAppPause = OnAppPause;
        m_OnAppQuit = OnAppQuit;
        m_SaveFault = new RepeatedFault(EngineLog.Error, () => World.CurrentOrNull?.Clock.RealTime ?? Environment.TickCount64 / 1000.0);
    }

    /// <summary>
    /// Raised once when the record stops reaching its file: its first failed write after a good
    /// one, or a save file that could not be opened on load. The game tells the player from here.
    /// </summary>
    public event Action? onSaveFault;

    /// <summary>True while the record's changes are not reaching its file.</summary>
    public bool saveFaulted => m_Unopened || m_SaveFault.IsActive;

    /// <summary>Whether save files are encrypted and their names hashed.</summary>
    public static bool ENCRY { get; set; } = true;

    /// <summary>The save folder: the persistent data folder followed by "/cache/", created if missing.</summary>
    public static string persistentDataPath4Recorder => m_PersistentDataPath4Recorder.Value;

    /// <summary>The record; absent before <see cref="Load"/>.</summary>
    public T? data => m_Data;

    /// <summary>
    /// Automatic saving: on, it listens for the late per-frame, pause and quit callbacks. With no
    /// frame loop to listen to it stays off (with a warning), so turning it on later registers.
    /// </summary>
    public bool autoSave
    {
        get => m_AutoSave;
        set
        {
            if (value == m_AutoSave)
            {
                return;
            }

            if (value)
            {
                FrameBehaviour? frame = FrameBehaviour.S;
                if (frame is null)
                {
                    Log.w("autoSave of " + typeof(T).Name + " stays off: no frame loop is running");
                    return;
                }

                m_AutoSave = true;
                m_Listening = frame;
                frame.AddAppPauseListener(m_OnAppPause);
                frame.AddAppQuitListener(m_OnAppQuit);
                frame.AddLateUpdateListener(m_OnAutoSave);
                return;
            }

            m_AutoSave = false;
            if (m_Listening is not null)
            {
                m_Listening.RemoveAppPauseListener(m_OnAppPause);
                m_Listening.RemoveAppQuitListener(m_OnAppQuit);
                m_Listening.RemoveLateUpdateListener(m_OnAutoSave);
                m_Listening = null;
            }
        }
    }

    /// <summary>The save file path, computed once.</summary>
    public string dataFilePath => m_FilePath ??= m_FileDirPath.Length > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", persistentDataPath4Recorder, FileName(), m_FileDirPath)
        : string.Format(CultureInfo.InvariantCulture, "{0}{1}", persistentDataPath4Recorder, FileName());

    /// <summary>The save folder followed by the (hashed, with <see cref="ENCRY"/>) full name of <paramref name="t"/>.</summary>
    public static string GetDataFilePathByType(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return persistentDataPath4Recorder + TypeFileName(t);
    }

    /// <summary>
    /// The 32-bit hash that names save files: two accumulators from 5381 take the UTF-16 code
    /// units in turn (times 33, then XOR), combined as h1 + h2 * 1566083941.
    /// </summary>
    public static int StringHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h1 = 5381;
        uint h2 = 5381;
        for (int i = 0; i < text.Length; i += 2)
        {
            h1 = unchecked((h1 * 33) ^ text[i]);
            if (i + 1 < text.Length)
            {
                h2 = unchecked((h2 * 33) ^ text[i + 1]);
            }
        }

        return unchecked((int)(h1 + (h2 * 1566083941u)));
    }

    public void EnableAutoSave() => autoSave = true;

    public void DisableAutoSave() => autoSave = false;

    public void SetFilePathDir(string dir) => m_FileDirPath = dir ?? string.Empty;

    public void SetFileName(string fileName) => m_FileName = fileName ?? string.Empty;

    /// <summary>Reads the record from its file once, or starts a default one (dirty, so it is written at the end of the frame).</summary>
    public void Load()
    {
        if (m_Data is not null)
        {
            return;
        }

        string path = dataFilePath;
        T? loaded = default;
        string? text = ReadSaveText(path);
        if (text is { Length: 0 })
        {
            Log.w("save data: the save file is empty (" + path + "); " + typeof(T).Name + " starts from its defaults");
        }
        else if (text is not null)
        {
            try
            {
                loaded = SerializeHelper.FromFileText<T>(text, ENCRY);
            }
            catch (Exception ex)
            {
                // Only content that fails to decrypt or parse is kept aside as unreadable.
                string? keptAs = AtomicFile.SetAside(path, DateTime.Now);
                Log.e("save data load error:" + ex.Message + " (" + path + (keptAs is null ? string.Empty : "; the unreadable save is kept as " + keptAs) + ")");
            }
        }

        m_Data = loaded ?? MakeDefault();
        try
        {
            m_Data.OnDataLoadFinish();
        }
        catch (Exception ex)
        {
            Log.e("save data load error:" + ex.Message + " (" + typeof(T).Name + ".OnDataLoadFinish)");
            m_Data = MakeDefault();
            m_Data.OnDataLoadFinish();
        }
    }

    /// <summary>Replaces the record by a fresh default one.</summary>
    public void ResetAsNew()
    {
        m_Data = MakeDefault();
        m_Data.OnDataLoadFinish();
    }

    /// <summary>
    /// Writes the record when it is dirty, or always with <paramref name="force"/>, flushed to the
    /// device; it is clean afterwards only when the write succeeded.
    /// </summary>
    public void Save(bool force) => Save(force, durable: true);

    /// <summary>The end-of-frame save: replaced at once, without waiting for the device.</summary>
    public void OnAutoSave() => Save(false, durable: false, waitForChange: true);

    public void OnAppPause(bool pause)
    {
        if (pause)
        {
            SaveToDevice();
        }
    }

    public void OnAppQuit() => SaveToDevice();

    // Also rewrites a clean record whose last write was not flushed, so it survives a power cut.
    private void SaveToDevice() => Save(m_WrittenNotFlushed, durable: true);

    private void Save(bool force, bool durable, bool waitForChange = false)
    {
        if (m_Data is null || !(m_Data.isDirty || force) || m_Unopened)
        {
            return;
        }

        if (waitForChange && m_FailedAtChange == m_Data.changeCount)
        {
            return;
        }

        string? text;
        try
        {
            text = SerializeHelper.ToFileText(m_Data, ENCRY);
        }
        catch (Exception ex)
        {
            EngineLog.Error("save data error:" + ex.Message);
            return;
        }

        if (text is null)
        {
            return;
        }

        string path = dataFilePath;
        try
        {
            AtomicFile.WriteAllText(path, text, durable);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            m_FailedAtChange = m_Data.changeCount;
            bool first = !m_SaveFault.IsActive;
            m_SaveFault.Report("save data error:" + ex.Message + " (" + path + "); " + typeof(T).Name + " is not being saved");
            if (first)
            {
                RaiseSaveFault();
            }

            return;
        }

        m_Data.ResetDataDirty();
        m_WrittenNotFlushed = !durable;
        m_FailedAtChange = -1;
        int failures = m_SaveFault.Occurrences;
        if (m_SaveFault.Clear())
        {
            Log.i("save data: " + typeof(T).Name + " is saved again, after " + failures.ToString(CultureInfo.InvariantCulture) + " failed writes (" + path + ")");
        }
    }

    // The save file's text; null when there is none, or when it exists but cannot be opened.
    private string? ReadSaveText(string path)
    {
        try
        {
            return IOHelper.ReadFile(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Unopened = true;
            Log.e("save data load error:" + ex.Message + " (" + path + "; the save is left as it is and not written over; " + typeof(T).Name + " is not saved in this run)");
            RaiseSaveFault();
            return null;
        }
    }

    private void RaiseSaveFault()
    {
        try
        {
            onSaveFault?.Invoke();
        }
        catch (Exception ex)
        {
            // A listener's fault must not stop the save's own bookkeeping.
            Log.e("save data fault listener error:" + ex.Message);
        }
    }

    private static T MakeDefault()
    {
        var data = new T();
        data.InitWithDefaultData();
        data.SetDataDirty();
        return data;
    }

    private static string TypeFileName(Type t)
    {
        string name = t.FullName ?? t.Name;
        return ENCRY ? StringHash(name).ToString(CultureInfo.InvariantCulture) : name;
    }

    private string FileName() => m_FileName.Length > 0 ? m_FileName : TypeFileName(typeof(T));
}
