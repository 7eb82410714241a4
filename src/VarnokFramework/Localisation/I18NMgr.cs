using System.Globalization;
using System.Text.Json;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using VarnokFramework.Config;
using VarnokFramework.Core.Events;
using VarnokFramework.Loop;
using VarnokFramework.Native;
using VarnokFramework.Res;

namespace VarnokFramework.Localisation;

/// <summary>
/// Chooses the game's language (the saved choice, else the device's, else English), loads string
/// tables from the built-in resources on first use, and answers lookups by key. A change of
/// language is announced on the event bus so that translating widgets on screen follow it.
/// </summary>
public sealed class I18NMgr : TSingleton<I18NMgr>
{
    public const string m_StringsFileName = "strings.json";
    public const string m_LanSaveKey = "save_lan";

    private readonly AllLanguage m_DefaultLanguage = AllLanguage.English;
    private readonly Dictionary<AllLanguage, Dictionary<string, string>> m_AllLanguageDic = [];

    // Languages whose table is missing or did not read: not read again on every look-up, only
    // after the language changes or the table is reset.
    private readonly HashSet<AllLanguage> m_FailedLanguages = [];
    private AllLanguage m_Language;

    /// <summary>The current language; setting it also saves its name under "save_lan".</summary>
    public AllLanguage language
    {
        get => m_Language;
        set
        {
            m_Language = value;
            Application.Settings.SetString(m_LanSaveKey, value.ToString());
        }
    }

    /// <summary>The last device code examined.</summary>
    public string LanguageCode { get; private set; } = string.Empty;

    /// <summary>The language of a device code ("in" and "id" are both Indonesian); Unknown for any other.</summary>
    public static AllLanguage GetLanguageByCode(string? code) => code switch
    {
        "en" => AllLanguage.English,
        "es" => AllLanguage.Spanish,
        "id" or "in" => AllLanguage.Indonesian,
        "pt" => AllLanguage.Portuguese,
        "fr" => AllLanguage.French,
        "vi" => AllLanguage.Vietnamese,
        "ms" => AllLanguage.Malaysia,
        "de" => AllLanguage.German,
        "ja" => AllLanguage.Japanese,
        _ => AllLanguage.Unknown,
    };

    /// <summary>The two-letter code of a language ("in" for Indonesian); "" for Unknown.</summary>
    public static string GetLanCode(AllLanguage lan) => lan switch
    {
        AllLanguage.English => "en",
        AllLanguage.Spanish => "es",
        AllLanguage.Indonesian => "in",
        AllLanguage.Portuguese => "pt",
        AllLanguage.French => "fr",
        AllLanguage.Vietnamese => "vi",
        AllLanguage.Malaysia => "ms",
        AllLanguage.German => "de",
        AllLanguage.Japanese => "ja",
        _ => string.Empty,
    };

    /// <summary>The built-in resource of a language's file: "Localization/English/strings".</summary>
    public static string GetLocalizationResourcesFilePath(AllLanguage lan, string fileName) =>
        $"Localization/{lan}/{Path.GetFileNameWithoutExtension(fileName)}";

    /// <summary>The language's file under the persistent data folder; its folder is made when <paramref name="create"/> is set.</summary>
    public static string GetLocalizationPersistFilePath(AllLanguage lan, string fileName, bool create)
    {
        string folder = PathHelper.persistentDataPath + "Localization/" + lan;
        if (create)
        {
            Directory.CreateDirectory(folder);
        }

        return folder + "/" + fileName;
    }

    /// <summary>
    /// Chooses the language (the run's <see cref="RunOptions.Language"/>, taken without reading or
    /// writing the saved choice; else the saved one; else the device's), then loads the English
    /// table and the chosen one.
    /// </summary>
    public void Init()
    {
        AllLanguage runLanguage = RunOptions.Of(World.CurrentOrNull).Language;
        if (runLanguage != AllLanguage.Unknown)
        {
            m_Language = runLanguage;
        }
        else if (SavedLanguage() is AllLanguage saved)
        {
            m_Language = saved;
        }
        else
        {
            InitGameLanguage();
        }

        LoadLanguageConfig(m_DefaultLanguage);
        LoadLanguageConfig(m_Language);
        Log.i("[language]=" + m_Language);
    }

    /// <summary>Sets (and saves) the language the device reports, English when it reports none the game knows.</summary>
    public void InitGameLanguage()
    {
        LanguageCode = AndroidNativeHelper.S.GetLanguageFromResources().ToLowerInvariant();
        Log.i("[language]=Code=" + LanguageCode);
        AllLanguage found = GetLanguageByCode(LanguageCode);
        language = found == AllLanguage.Unknown ? AllLanguage.English : found;
    }

    /// <summary>Switches to <paramref name="lan"/>, saves it, and tells the translating widgets.</summary>
    public void ChangeLanguage(AllLanguage lan)
    {
        if (lan == m_Language)
        {
            return;
        }

        language = lan;
        m_FailedLanguages.Clear();
        LoadLanguageConfig(lan);
        EnumEventSystem.S.Send(EngineEventID.OnLanguageChange);
        Log.i("change language:" + lan);
    }

    public string GetCurrentLanguageStr(string key, params object?[]? args) => GetFormatLanguageStr(m_Language, key, args);

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="lan"/> (the English table only when
    /// that language has none at all), its placeholders filled from <paramref name="args"/>;
    /// "no_" and the key when the table lacks it.
    /// </summary>
    public string GetFormatLanguageStr(AllLanguage lan, string key, params object?[]? args)
    {
        if (!m_AllLanguageDic.TryGetValue(lan, out Dictionary<string, string>? table))
        {
            LoadLanguageConfig(lan);
            if (!m_AllLanguageDic.TryGetValue(lan, out table) && !m_AllLanguageDic.TryGetValue(m_DefaultLanguage, out table))
            {
                return Missing(key);
            }
        }

        if (!table.TryGetValue(key, out string? text))
        {
            return Missing(key);
        }

        if (args is null || args.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            // A table's placeholder without its argument must not take the screen down with it.
            Log.e($"{GetLocalizationResourcesFilePath(lan, m_StringsFileName)}: the text of '{key}' needs more than {args.Length} argument(s)");
            return text;
        }
    }

    /// <summary>
    /// Loads the language's table unless it is there; a missing, unreadable or empty file stores
    /// nothing and is not tried again until the language changes or <see cref="ResetConfig"/>.
    /// </summary>
    public void LoadLanguageConfig(AllLanguage lan)
    {
        if (m_AllLanguageDic.ContainsKey(lan) || m_FailedLanguages.Contains(lan))
        {
            return;
        }

        string path = GetLocalizationResourcesFilePath(lan, m_StringsFileName);
        BuiltinAssets assets = BuiltinAssets.For(World.Current);
        TextAsset? file = assets.Load<TextAsset>(path);
        if (file is null)
        {
            EngineLog.Error($"no {lan} config!!!");
            m_FailedLanguages.Add(lan);
            return;
        }

        // The table is kept; the file's bytes are not, and a reset reads the file again. A table
        // parsed ahead from these very bytes (PrepareTableAside) is taken as it stands.
        string? filePath = World.Current.Resources.ResolvePath(path);
        Dictionary<string, string>? table = filePath is null ? null : ReadAhead.Take<Dictionary<string, string>>(filePath, file.Bytes);
        string text = file.Text;
        assets.UnloadAsset(file);
        table ??= ReadTable(text, path);
        if (table is not null)
        {
            m_AllLanguageDic[lan] = table;
        }
        else
        {
            m_FailedLanguages.Add(lan);
        }
    }

    /// <summary>Forgets the language's table (or its failure), so that its next use reads the file again.</summary>
    public void ResetConfig(AllLanguage lan)
    {
        m_AllLanguageDic.Remove(lan);
        m_FailedLanguages.Remove(lan);
    }

    /// <summary>
    /// Parses the string table of <paramref name="lan"/> in <paramref name="resources"/> ahead of its first use, on
    /// the calling thread (one idle while the window opens): <see cref="LoadLanguageConfig"/> takes
    /// it only when it loads the very same bytes. A file it would report anything about is left to it.
    /// </summary>
    public static void PrepareTableAside(BuiltinResources resources, AllLanguage lan)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.ResolvePath(GetLocalizationResourcesFilePath(lan, m_StringsFileName)) is { } file)
        {
            ReadAhead.Parse(file, TryReadTableQuietly);
        }
    }

    /// <summary>The table of a string table file's bytes, as <see cref="LoadLanguageConfig"/> reads it; null, without a word, for any file it would log about.</summary>
    public static Dictionary<string, string>? TryReadTableQuietly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Dictionary<string, string>? table = ReadTable(new TextAsset("strings", bytes).Text, out List<string> faults);
        return faults.Count == 0 ? table : null;
    }

    private static Dictionary<string, string>? ReadTable(string text, string path)
    {
        Dictionary<string, string>? table = ReadTable(text, out List<string> faults);
        foreach (string fault in faults)
        {
            if (table is null)
            {
                Log.e($"{path}: {fault}");
            }
            else
            {
                Log.w($"{path}: {fault}");
            }
        }

        return table;
    }

    // The table, and what is wrong with the file: with no table, why; with one, the entries left out.
    private static Dictionary<string, string>? ReadTable(string text, out List<string> faults)
    {
        faults = [];
        List<LocalizationString>? entries;
        try
        {
            entries = JsonSerializer.Deserialize(text, LocalizationJson.Default.ListLocalizationString);
        }
        catch (JsonException ex)
        {
            faults.Add($"not a string table: {ex.Message}");
            return null;
        }

        if (entries is null || entries.Count == 0)
        {
            faults.Add("the string table is empty");
            return null;
        }

        var table = new Dictionary<string, string>(entries.Count, StringComparer.Ordinal);
        foreach (LocalizationString? entry in entries)
        {
            if (entry?.key is null)
            {
                faults.Add("an entry without a key is skipped");
            }
            else if (!table.TryAdd(entry.key, entry.data ?? string.Empty))
            {
                faults.Add($"the key '{entry.key}' appears twice; the first one is kept");
            }
        }

        return table;
    }

    private static string Missing(string key)
    {
        Log.e("no language key:" + key);
        return "no_" + key;
    }

    private static AllLanguage? SavedLanguage()
    {
        string saved = Application.Settings.GetString(m_LanSaveKey);
        foreach (AllLanguage lan in Enum.GetValues<AllLanguage>())
        {
            if (string.Equals(saved, lan.ToString(), StringComparison.Ordinal))
            {
                return lan;
            }
        }

        return null;
    }
}
