using System.Text.Json;
using Engine.Assets;
using Engine.Scene;
using VarnokFramework.Config;
using VarnokFramework.Loop;

namespace VarnokFramework.Net;

/// <summary>
/// The network's deployment settings: the geolocation service, the game server (development and
/// production values, chosen by <see cref="AppConfig.appMode"/>) and the hot-update addresses.
/// Read from the configuration asset "Config/NetConfig" ("$config": "NetConfig"), then each field
/// may be replaced by an environment variable ("NONOGRAM_NET_" and the field's name in upper case)
/// and by a command-line option ("--net field=value", see <see cref="SetOverride(string, string)"/>). One per running host.
/// </summary>
public sealed class NetConfig
{
    /// <summary>The name the asset's "$config" member gives.</summary>
    public const string ConfigTypeName = "NetConfig";

    /// <summary>The built-in resource that holds the settings.</summary>
    public const string AssetPath = "Config/NetConfig";

    /// <summary>The prefix of the environment variables that override a field.</summary>
    public const string EnvironmentPrefix = "NONOGRAM_NET_";

    private static readonly Dictionary<string, string> s_Overrides = new(StringComparer.OrdinalIgnoreCase);
    private static readonly PerWorld<NetConfig> s_Current = new(Load);
    private static int s_OverrideVersion;
    private int m_OverrideVersion;

#pragma warning disable CA1051 // the asset's fields, read and written by name in the file
    /// <summary>Scheme and host of the geolocation service ("https://pro.example.com"); empty: no lookup is made.</summary>
    public string geoHost = string.Empty;

    /// <summary>The geolocation service's access key.</summary>
    public string geoKey = string.Empty;

    public string m_RemoteUrlTest = string.Empty;
    public string m_RemoteUrl = string.Empty;
    public string m_UrlKeyTest = string.Empty;
    public string m_Urlkey = string.Empty;
    public string m_EncryptKeyTest = string.Empty;
    public string m_EncryptKey = string.Empty;

    /// <summary>The server string cipher's default initialisation vector (16 characters).</summary>
    public string serverIv = string.Empty;

    /// <summary>Base address of hot-update tables and archives.</summary>
    public string resWebUrl = string.Empty;

    /// <summary>Base address of hot-update package zips.</summary>
    public string zipWebUrl = string.Empty;

    /// <summary>The largest text reply taken, in bytes; a bigger one fails.</summary>
    public int maxReplyBytes = 1 << 20;
#pragma warning restore CA1051

    /// <summary>
    /// Reads the asset's JSON. A JSON null for a text field is a bad value: it is logged and the
    /// field keeps its default, so no reader of the settings meets a null.
    /// </summary>
    internal static NetConfig? Read(JsonElement json, IAssetResolver assets)
    {
        NetConfig? config = json.Deserialize(NetJson.Default.NetConfig);
        if (config is null)
        {
            return null;
        }

        var defaults = new NetConfig();
        config.geoHost = KeptIfNull(nameof(geoHost), config.geoHost, defaults.geoHost);
        config.geoKey = KeptIfNull(nameof(geoKey), config.geoKey, defaults.geoKey);
        config.m_RemoteUrlTest = KeptIfNull(nameof(m_RemoteUrlTest), config.m_RemoteUrlTest, defaults.m_RemoteUrlTest);
        config.m_RemoteUrl = KeptIfNull(nameof(m_RemoteUrl), config.m_RemoteUrl, defaults.m_RemoteUrl);
        config.m_UrlKeyTest = KeptIfNull(nameof(m_UrlKeyTest), config.m_UrlKeyTest, defaults.m_UrlKeyTest);
        config.m_Urlkey = KeptIfNull(nameof(m_Urlkey), config.m_Urlkey, defaults.m_Urlkey);
        config.m_EncryptKeyTest = KeptIfNull(nameof(m_EncryptKeyTest), config.m_EncryptKeyTest, defaults.m_EncryptKeyTest);
        config.m_EncryptKey = KeptIfNull(nameof(m_EncryptKey), config.m_EncryptKey, defaults.m_EncryptKey);
        config.serverIv = KeptIfNull(nameof(serverIv), config.serverIv, defaults.serverIv);
        config.resWebUrl = KeptIfNull(nameof(resWebUrl), config.resWebUrl, defaults.resWebUrl);
        config.zipWebUrl = KeptIfNull(nameof(zipWebUrl), config.zipWebUrl, defaults.zipWebUrl);
        return config;
    }

    private static string KeptIfNull(string field, string? value, string fallback)
    {
        if (value is not null)
        {
            return value;
        }

        Log.e("Configuration '" + AssetPath + "': " + field + " is null, a bad value; the default is kept");
        return fallback;
    }

    /// <summary>The running host's settings, read on first use.</summary>
    public static NetConfig Current
    {
        get
        {
            NetConfig config = s_Current.Value;
            if (config.m_OverrideVersion != s_OverrideVersion)
            {
                // An override given after the first read still takes effect.
                config.ApplyOverrides();
            }

            return config;
        }
    }

    /// <summary>
    /// The clock every network time-out runs on. The system clock by default; tests set a
    /// hand-driven one, so a 20-second time-out passes in one call.
    /// </summary>
    public static TimeProvider clock { get; set; } = TimeProvider.System;

    /// <summary>The game's version text sent with signed requests.</summary>
    public static string appVersion { get; set; } = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// Replaces one field for every host of this process (the command line's "--net field=value").
    /// False for a field that does not exist.
    /// </summary>
    public static bool SetOverride(string field, string value) => SetOverride(field, value, out _);

    /// <summary>
    /// As <see cref="SetOverride(string, string)"/>; on a fault, <paramref name="error"/> says
    /// which: no such setting, or a value the setting does not take.
    /// </summary>
    public static bool SetOverride(string field, string value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(value);
        error = ValueFault(field, value);
        if (error is not null)
        {
            return false;
        }

        s_Overrides[field] = value;
        s_OverrideVersion++;
        return true;
    }

    /// <summary>Forgets every command-line override (a host made afterwards reads the asset and the environment only).</summary>
    public static void ClearOverrides()
    {
        s_Overrides.Clear();
        s_OverrideVersion++;
    }

    /// <summary>Reads the asset (defaults when there is none, or when it does not read: logged), then the environment, then the overrides.</summary>
    public static NetConfig Load()
    {
        World? world = World.CurrentOrNull;
        NetConfig config = (world is null ? null : BuiltinAssets.For(world).Load<NetConfig>(AssetPath)) ?? new NetConfig();
        foreach (string field in FieldNames)
        {
            string? value = Environment.GetEnvironmentVariable(EnvironmentPrefix + field.ToUpperInvariant());
            if (!string.IsNullOrEmpty(value) && !config.Apply(field, value))
            {
                // Read once per host: the bad value is said once, and the setting keeps what it had.
                Engine.Diagnostics.EngineLog.Warning($"{EnvironmentPrefix}{field.ToUpperInvariant()}: {ValueFault(field, value)}; the setting is left as it was.");
            }
        }

        config.ApplyOverrides();
        return config;
    }

    private static readonly string[] FieldNames =
    [
        nameof(geoHost), nameof(geoKey), nameof(m_RemoteUrlTest), nameof(m_RemoteUrl), nameof(m_UrlKeyTest), nameof(m_Urlkey),
        nameof(m_EncryptKeyTest), nameof(m_EncryptKey), nameof(serverIv), nameof(resWebUrl), nameof(zipWebUrl), nameof(maxReplyBytes),
    ];

    /// <summary>Why <paramref name="value"/> cannot be given to <paramref name="field"/>, or null when it can.</summary>
    public static string? ValueFault(string field, string value)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(value);
        if (!Array.Exists(FieldNames, f => string.Equals(f, field, StringComparison.OrdinalIgnoreCase)))
        {
            return $"no network setting '{field}' (the settings are {string.Join(", ", FieldNames)})";
        }

        return new NetConfig().Apply(field, value) ? null : $"{field} needs a positive whole number, not '{value}'";
    }

    private void ApplyOverrides()
    {
        foreach ((string field, string value) in s_Overrides)
        {
            Apply(field, value);
        }

        m_OverrideVersion = s_OverrideVersion;
    }

    /// <summary>Sets one field by its name; false for an unknown name or a number that does not parse.</summary>
    public bool Apply(string field, string value)
    {
        switch (field.ToUpperInvariant())
        {
            case "GEOHOST": geoHost = value; return true;
            case "GEOKEY": geoKey = value; return true;
            case "M_REMOTEURLTEST": m_RemoteUrlTest = value; return true;
            case "M_REMOTEURL": m_RemoteUrl = value; return true;
            case "M_URLKEYTEST": m_UrlKeyTest = value; return true;
            case "M_URLKEY": m_Urlkey = value; return true;
            case "M_ENCRYPTKEYTEST": m_EncryptKeyTest = value; return true;
            case "M_ENCRYPTKEY": m_EncryptKey = value; return true;
            case "SERVERIV": serverIv = value; return true;
            case "RESWEBURL": resWebUrl = value; return true;
            case "ZIPWEBURL": zipWebUrl = value; return true;
            case "MAXREPLYBYTES":
                if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int bytes) && bytes > 0)
                {
                    maxReplyBytes = bytes;
                    return true;
                }

                return false;
            default: return false;
        }
    }
}
