using Engine.Diagnostics;
using Engine.Hosting;
using VarnokFramework.Loop;
using VarnokFramework.Native;

namespace MainGame;

/// <summary>
/// The game's bridge to the operating system: device identifier, version code, floating
/// messages, the country, and a small key-value store (the settings store on the desktop).
/// </summary>
public sealed class NativeMgr : TSingleton<NativeMgr>
{
    /// <summary>The stable device identifier; "default" (logged) when it cannot be had.</summary>
    public string GetDeviceId()
    {
        try
        {
            return DesktopDevice.Current.DeviceId;
        }
        catch (InvalidOperationException ex)
        {
            EngineLog.Error("get device id:" + ex.Message);
            return "default";
        }
    }

    public int GetAppVersionCode() => AndroidNativeHelper.S.GetAppVersionCode();

    public void ShowToast(string msg) => ShowAndroidToast(msg, 0);

    /// <summary>A floating message; <paramref name="longStr"/> 0 is short, 1 long.</summary>
    public void ShowAndroidToast(string msg, int longStr = 0) => AndroidNativeHelper.S.ShowAndroidToast(msg, longStr);

    public string GetCountryFromSim() => AndroidNativeHelper.S.GetCountryFromSim();

    public string GetCountryFormResources() => AndroidNativeHelper.S.GetCountryFormResources();

    public void SaveProperty(string key, string value) => Application.Settings.SetString(key, value);

    public void ClearProperty(string key) => Application.Settings.DeleteKey(key);
}
