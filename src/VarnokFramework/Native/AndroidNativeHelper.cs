using Engine.Diagnostics;
using VarnokFramework.Loop;

namespace VarnokFramework.Native;

/// <summary>
/// The framework's bridge to the operating system: version code, floating messages, the
/// country and the interface language. On the desktop every answer comes from
/// <see cref="DesktopDevice"/>.
/// </summary>
public sealed class AndroidNativeHelper : TSingleton<AndroidNativeHelper>
{
    /// <summary>The program's version code.</summary>
    public int GetAppVersionCode() => DesktopDevice.Current.VersionCode;

    public void ShowToast(string msg) => ShowAndroidToast(msg, 0);

    /// <summary>A floating message; <paramref name="longStr"/> 0 is short, 1 long.</summary>
    public void ShowAndroidToast(string msg, int longStr = 0) => DesktopDevice.Current.ShowToast(msg, longStr);

    /// <summary>The SIM card's country, upper case; "" without one (always on the desktop).</summary>
    public string GetCountryFromSim() => Answer(() => DesktopDevice.Current.SimCountry);

    /// <summary>The locale's country, upper case ("BR"); "" when it names none.</summary>
    public string GetCountryFormResources() => Answer(() => DesktopDevice.Current.Country);

    /// <summary>The interface language, upper case ("EN"); "" when none is known.</summary>
    public string GetLanguageFromResources() => Answer(() => DesktopDevice.Current.Language);

    /// <summary>An answer upper-cased; "" (with the fault logged) when it is empty or cannot be had.</summary>
    internal static string Answer(Func<string?> read)
    {
        try
        {
            string? value = read();
            return string.IsNullOrEmpty(value) ? string.Empty : value.ToUpperInvariant();
        }
        catch (InvalidOperationException ex)
        {
            EngineLog.Error(ex.ToString());
            return string.Empty;
        }
    }
}
