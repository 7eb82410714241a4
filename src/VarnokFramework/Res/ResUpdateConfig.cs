using VarnokFramework.Net;

namespace VarnokFramework.Res;

/// <summary>The base addresses of hot-update downloads: the network settings' "resWebUrl" and "zipWebUrl" (empty by default).</summary>
public static class ResUpdateConfig
{
    public static string RES_WEB_URL => NetConfig.Current.resWebUrl;

    public static string ZIP_WEB_URL => NetConfig.Current.zipWebUrl;
}
