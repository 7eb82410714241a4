using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using VarnokFramework.Localisation;
using VarnokFramework.Loop;
using VarnokFramework.Native;

namespace VarnokFramework.Net;

/// <summary>
/// Learns the player's country once from an IP-geolocation service and keeps the reply in the
/// settings store for every later run; answers a country code with fall-backs to the SIM card,
/// the app's resources and the system region; and makes sure the interface language is one the
/// game has. The start-up sequence runs <see cref="Init"/> before the first game panel.
/// </summary>
public sealed class LocationMgr : TSingleton<LocationMgr>
{
    public const string m_IpInfoKey = "save_location";

    private const int FirstTimeOut = 5;
    private const int RetryTimeOut = 20;

    private int m_ReLoadTimes = 3;
    private IpInfo? m_IpInfo;

    /// <summary>The service address: the configured host's "/json/" with its access key; empty when no host is configured.</summary>
    public static string m_QueryUrl
    {
        get
        {
            NetConfig config = NetConfig.Current;
            return config.geoHost.Length == 0 ? string.Empty : config.geoHost.TrimEnd('/') + "/json/?key=" + Uri.EscapeDataString(config.geoKey);
        }
    }

    /// <summary>The saved or learnt location; null when none is known (the next read tries the store again).</summary>
    public IpInfo? ipInfo
    {
        get
        {
            if (m_IpInfo is null)
            {
                string saved = Application.Settings.GetString(m_IpInfoKey, string.Empty);
                m_IpInfo = Parse(saved);
            }

            return m_IpInfo;
        }
    }

    public static bool IsPt => I18NMgr.S.language == AllLanguage.Portuguese;

    public static bool IsEs => I18NMgr.S.language == AllLanguage.Spanish;

    public static bool IsIn => I18NMgr.S.language == AllLanguage.Indonesian;

    public static bool IsFr => I18NMgr.S.language == AllLanguage.French;

    public static bool IsEn => !IsPt && !IsEs && !IsIn && !IsFr;

    /// <summary>Retries already started (3 before <see cref="Init"/>, so a failure then starts none).</summary>
    public int reLoadTimes => m_ReLoadTimes;

    /// <summary>The game's languages.</summary>
    public static bool CheckHasLanguage(AllLanguage lan) => lan is AllLanguage.English or AllLanguage.Spanish or AllLanguage.Indonesian
        or AllLanguage.Portuguese or AllLanguage.French or AllLanguage.German or AllLanguage.Japanese;

    /// <summary>Reads a reply; null for an empty or unreadable text.</summary>
    public static IpInfo? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(text, NetJson.Default.IpInfo);
        }
        catch (JsonException ex)
        {
            Log.w("location reply unreadable:" + ex.Message);
            return null;
        }
    }

    /// <summary>Allows three retries, fixes the language, then asks the service unless a saved answer exists.</summary>
    public IEnumerator Init()
    {
        m_ReLoadTimes = 0;
        if (!CheckHasLanguage(I18NMgr.S.language))
        {
            I18NMgr.S.ChangeLanguage(AllLanguage.English);
        }

        if (ipInfo is not null)
        {
            yield break;
        }

        yield return GetLocation(FirstTimeOut);
    }

    /// <summary>One lookup with a time-out of <paramref name="timeOut"/> seconds, run to its end.</summary>
    public IEnumerator GetLocation(int timeOut)
    {
        string url = m_QueryUrl;
        if (url.Length == 0)
        {
            // No host configured switches the service off: nothing failed, so there is nothing to retry.
            Log.i("location lookup off: no geolocation host configured");
            yield break;
        }

        CustomWebRequest request = NetHelper.GetWebRequestStr(url, timeOut, OnLoadLocalSuccess, OnLoadLocalFailed);
        request.expectContentType = "json";
        yield return request.SendWebRequest();
        Log.i("location init");
    }

    public string GetCountryCode()
    {
        string code = ipInfo?.countryCode ?? string.Empty;
        Log.i("GetCountryCode ip:" + code);
        if (code.Length > 0)
        {
            return code;
        }

        code = AndroidNativeHelper.S.GetCountryFromSim();
        Log.i("GetCountryCode sim card:" + code);
        if (code.Length > 0)
        {
            return code;
        }

        code = AndroidNativeHelper.S.GetCountryFormResources();
        Log.i("GetCountryCode resource:" + code);
        if (code.Length > 0)
        {
            return code;
        }

        code = RegionName();
        Log.i("GetCountryCode region:" + code);
        return code;
    }

    public bool CheckIsSpainAndChile()
    {
        string code = GetCountryCode().ToUpperInvariant();
        return code is "ES" or "CL";
    }

    public bool CheckNeedLoadLocal() => ipInfo is null;

    public IpInfo InitDefaultIpInfo()
    {
        var info = new IpInfo { countryCode = GetCountryCode() };
        Log.i("location default info:" + info.countryCode);
        return info;
    }

    private static string RegionName()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    private void OnLoadLocalSuccess(string text)
    {
        Log.i("net location info:" + text);
        IpInfo? info = Parse(text);
        if (info is not null && info.status == "success")
        {
            m_IpInfo = info;
            Application.Settings.SetString(m_IpInfoKey, text);
            return;
        }

        Log.w("location lookup failed:" + (info is null ? "unreadable reply" : "status '" + info.status + "'") + ",url=" + NetHelper.SafeUrl(m_QueryUrl));
        OnLoadLocalFailed();
    }

    private void OnLoadLocalFailed()
    {
        if (m_ReLoadTimes > 2)
        {
            return;
        }

        m_ReLoadTimes++;
        if (ipInfo is not null)
        {
            return;
        }

        RoutineHost.Start(GetLocation(RetryTimeOut));
    }

    /// <summary>The service's reply; only <see cref="status"/> and <see cref="countryCode"/> are used.</summary>
    public sealed class IpInfo
    {
#pragma warning disable CA1051 // the reply's members, read by name
        public string? city;
        public string? country;
        public string? countryCode;
        public string? query;
        public string? region;
        public string? status;
        public string? timezone;
#pragma warning restore CA1051
    }
}
