using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using VarnokFramework.Loop;

namespace VarnokFramework.Native;

/// <summary>
/// What a phone's bridge would report, answered on the desktop from the operating system: the
/// locale (LC_ALL, LC_MESSAGES, LANG, then the current culture), no SIM card, a device identifier
/// made once and kept in the settings store, and the program's version. Every answer can be set,
/// so a test (or an option) reaches any device. One per running host.
/// </summary>
public sealed class DesktopDevice
{
    /// <summary>The settings-store key of the device identifier.</summary>
    public const string DeviceIdKey = "desktop_device_id";

    private static readonly PerWorld<DesktopDevice> s_Current = new(() => new DesktopDevice());

    private string? m_language;
    private string? m_country;
    private string? m_deviceId;
    private int? m_versionCode;
    private string? m_deviceModel;

    /// <summary>The running host's device.</summary>
    public static DesktopDevice Current => s_Current.Value;

    /// <summary>Reads an environment variable; replaced in tests.</summary>
    public Func<string, string?> ReadEnvironment { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>The culture used when no locale variable says anything.</summary>
    public CultureInfo Culture { get; set; } = CultureInfo.CurrentUICulture;

    /// <summary>The interface language's code as the system gives it ("de"), or "".</summary>
    public string Language
    {
        get => m_language ?? Locale().Language;
        set => m_language = value;
    }

    /// <summary>The locale's country code as the system gives it ("BR" or "br"), or "".</summary>
    public string Country
    {
        get => m_country ?? Locale().Country;
        set => m_country = value;
    }

    /// <summary>The SIM card's country: a desktop has none.</summary>
    public string SimCountry { get; set; } = string.Empty;

    /// <summary>The stable device identifier: made once and kept in the settings store.</summary>
    public string DeviceId
    {
        get
        {
            if (m_deviceId is not null)
            {
                return m_deviceId;
            }

            SettingsStore settings = Application.Settings;
            string id = settings.GetString(DeviceIdKey);
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                settings.SetString(DeviceIdKey, id);
            }

            return id;
        }

        set => m_deviceId = value;
    }

    /// <summary>The program's version as one number: major * 10000 + minor * 100 + build.</summary>
    public int VersionCode
    {
        get => m_versionCode ?? VersionCodeOf(Assembly.GetEntryAssembly()?.GetName().Version);
        set => m_versionCode = value;
    }

    /// <summary>The device model: the operating system and the processor.</summary>
    public string DeviceModel
    {
        get => m_deviceModel ?? $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
        set => m_deviceModel = value;
    }

    /// <summary>Shows a floating message: the panels register here; without them the message is only logged.</summary>
    public event Action<string, int>? ToastRequested;

    /// <summary>The one version number of <paramref name="version"/>; 0 without one.</summary>
    public static int VersionCodeOf(Version? version) =>
        version is null ? 0 : (Math.Max(version.Major, 0) * 10000) + (Math.Max(version.Minor, 0) * 100) + Math.Max(version.Build, 0);

    /// <summary>
    /// The language and country of a POSIX locale name ("pt_BR.UTF-8@euro" gives "pt" and "BR");
    /// empty parts for "C", "POSIX" or nothing.
    /// </summary>
    public static (string Language, string Country) ParseLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale is "C" || locale is "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal))
        {
            return (string.Empty, string.Empty);
        }

        int end = locale.IndexOfAny(['.', '@']);
        string name = end < 0 ? locale : locale[..end];
        int split = name.IndexOfAny(['_', '-']);
        return split < 0 ? (name, string.Empty) : (name[..split], name[(split + 1)..]);
    }

    /// <summary>The locale in effect: the first locale variable that names one, else <see cref="Culture"/>.</summary>
    public (string Language, string Country) Locale()
    {
        foreach (string variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            (string language, string country) = ParseLocale(ReadEnvironment(variable));
            if (language.Length > 0)
            {
                return (language, country);
            }
        }

        string culture = Culture.Name;
        if (culture.Length == 0)
        {
            return (string.Empty, string.Empty);
        }

        // "zh-Hant-TW": the language first, the region (two letters or three digits) last; a script is no country.
        string[] parts = culture.Split('-');
        string region = parts[^1];
        bool isRegion = parts.Length > 1 && (region.Length == 2 || (region.Length == 3 && region.All(char.IsAsciiDigit)));
        return (parts[0], isRegion ? region : string.Empty);
    }

    /// <summary>Shows <paramref name="message"/> as a floating message (<paramref name="duration"/> 0 short, 1 long) and logs it.</summary>
    public void ShowToast(string message, int duration)
    {
        Log.i("[Toast] " + message);
        try
        {
            ToastRequested?.Invoke(message, duration);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            EngineLog.Error("android toast:" + ex.Message);
        }
    }
}
