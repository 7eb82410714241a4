using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using VarnokFramework;
using VarnokFramework.Config;
using VarnokFramework.Net;
using VarnokFramework.Utils;

namespace MainGame;

/// <summary>
/// The client of the game's own server: signed request addresses (a millisecond time stamp, the
/// app version and an MD5 signature over the sorted parameters and a shared key), the server's
/// string cipher (AES, CBC, zero padding, hexadecimal text), and the server-time request with a
/// short retry. Addresses and keys are settings (<see cref="NetConfig"/>), chosen by the build's mode.
/// </summary>
public static class PlinkettNetHelper
{
    public const string serverTimeApi = "/user/start";

    private const int ServerTimeTimeOut = 5;
    private const int MaxServerTimeRetries = 2;

    private static int m_ServerTimeRetryCount;

    private static bool isRelease => AppConfig.S?.appMode == AppConfig.APP_MODE.ReleaseMode;

    public static string remoteUrl => isRelease ? NetConfig.Current.m_RemoteUrl : NetConfig.Current.m_RemoteUrlTest;

    public static string urlKey => isRelease ? NetConfig.Current.m_Urlkey : NetConfig.Current.m_UrlKeyTest;

    public static string encryptKey => isRelease ? NetConfig.Current.m_EncryptKey : NetConfig.Current.m_EncryptKeyTest;

    /// <summary>Server-time retries made by this process.</summary>
    public static int serverTimeRetryCount => m_ServerTimeRetryCount;

    /// <summary>The clock of the time stamps; tests set a fixed one.</summary>
    public static TimeProvider timeStampClock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The full signed address of <paramref name="api"/>: "timestamp" and "app_ver" first, then the
    /// caller's parameters in their order, then "&amp;sign=" and the signature, ending with "/".
    /// </summary>
    public static string GetRequestUrl(string api, IEnumerable<KeyValuePair<string, string>>? param, string urlKey)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(urlKey);
        var pairs = new List<KeyValuePair<string, string>>
        {
            new("timestamp", timeStampClock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)),
            new("app_ver", NetConfig.appVersion),
        };
        if (param is not null)
        {
            foreach (KeyValuePair<string, string> entry in param)
            {
                if (pairs.Exists(p => p.Key == entry.Key))
                {
                    throw new ArgumentException("Parameter '" + entry.Key + "' is given twice.", nameof(param));
                }

                pairs.Add(entry);
            }
        }

        var sorted = new List<KeyValuePair<string, string>>(pairs);
        sorted.Sort((a, b) => string.Compare(a.Key, b.Key, StringComparison.CurrentCulture));
        string joined = Join(sorted);
        Log.i("sign:" + joined);
        string sign = EncryptUtil.Md532(joined + urlKey).ToLowerInvariant();
        return remoteUrl + api + "?" + Join(pairs) + "&sign=" + sign + "/";
    }

    /// <summary>Upper-case hexadecimal AES text of <paramref name="data"/> padded with blanks; null for null or empty data.</summary>
    public static string? EncryptSeverString(string? data, string key, string? iv = null)
    {
        if (string.IsNullOrEmpty(data))
        {
            return null;
        }

        using Aes aes = Make(key, iv ?? NetConfig.Current.serverIv);
        byte[] plain = Encoding.UTF8.GetBytes(AddTo16(data));
        return BytesToHexStr(aes.EncryptCbc(plain, aes.IV, PaddingMode.Zeros));
    }

    /// <summary>The plain text of a hexadecimal AES text, trailing zero bytes removed; null for null or empty data.</summary>
    public static string? DecryptServerString(string? data, string key, string? iv = null)
    {
        if (string.IsNullOrEmpty(data))
        {
            return null;
        }

        using Aes aes = Make(key, iv ?? NetConfig.Current.serverIv);
        byte[] plain = aes.DecryptCbc(HexStrToBytes(data), aes.IV, PaddingMode.None);
        return Encoding.UTF8.GetString(TrimNullByte(plain));
    }

    /// <summary>Always appends 16 - (length mod 16) blanks.</summary>
    public static string AddTo16(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text + new string(' ', 16 - (text.Length % 16));
    }

    public static string BytesToHexStr(byte[]? bytes) => bytes is null ? string.Empty : Convert.ToHexString(bytes);

    /// <summary>Blanks removed, one appended to an odd length, then each pair parsed as a base-16 byte.</summary>
    public static byte[] HexStrToBytes(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string digits = hex.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (digits.Length % 2 != 0)
        {
            digits += " ";
        }

        byte[] bytes = new byte[digits.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = byte.Parse(digits.AsSpan(i * 2, 2).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }

        return bytes;
    }

    public static byte[] TrimNullByte(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int end = bytes.Length;
        while (end > 0 && bytes[end - 1] == 0)
        {
            end--;
        }

        return bytes[..end];
    }

    /// <summary>Asks the server for its time and logs it; a failure retries after one real second, at most twice per process.</summary>
    public static IEnumerator GetServerTime()
    {
        string url = GetRequestUrl(serverTimeApi, null, urlKey);
        CustomWebRequest request = NetHelper.GetWebRequestStr(url, ServerTimeTimeOut, OnServerTimeFinish, OnServerTimeFailed);
        yield return request.SendWebRequest();
    }

    /// <summary>The server's time of a reply text, or null when the reply does not hold one.</summary>
    public static DateTime? ReadServerTime(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        Respond<NetResult>? reply;
        try
        {
            reply = JsonSerializer.Deserialize(text, NetJson.Default.RespondNetResult);
        }
        catch (JsonException)
        {
            return null;
        }

        if (reply?.st is null || !long.TryParse(reply.st, NumberStyles.Integer, CultureInfo.InvariantCulture, out long st) || st <= 0
            || st > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
        {
            return null;
        }

        return DateTimeOffset.FromUnixTimeMilliseconds(st).LocalDateTime;
    }

    /// <summary>Forgets the retries made so far, as a new process would.</summary>
    public static void ResetServerTimeRetries() => m_ServerTimeRetryCount = 0;

    private static void OnServerTimeFinish(string text)
    {
        if (ReadServerTime(text) is DateTime time)
        {
            Log.i("server time:" + time.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void OnServerTimeFailed()
    {
        VarnokFramework.Core.Timers.Timer? timer = VarnokFramework.Core.Timers.Timer.S;
        if (timer is null)
        {
            return;
        }

        timer.Post2Really(
            _ =>
            {
                m_ServerTimeRetryCount++;
                if (m_ServerTimeRetryCount <= MaxServerTimeRetries)
                {
                    RoutineHost.Start(GetServerTime());
                }
            },
            1f);
    }

    private static Aes Make(string key, string iv)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.IV = Encoding.UTF8.GetBytes(iv);
        return aes;
    }

    private static string Join(List<KeyValuePair<string, string>> pairs)
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, string> pair in pairs)
        {
            if (text.Length > 0)
            {
                text.Append('&');
            }

            text.Append(pair.Key).Append('=').Append(pair.Value);
        }

        return text.ToString();
    }

    /// <summary>The server's reply.</summary>
    public sealed class Respond<T>
    {
#pragma warning disable CA1051, CA1000 // the reply's members, read by name
        public int code;
        public string? st;
        public string? message;
        public T? results;
#pragma warning restore CA1051, CA1000
    }

    /// <summary>The server-time reply's result.</summary>
    public sealed class NetResult
    {
#pragma warning disable CA1051 // the reply's member, read by name
        public string? data_ver;
#pragma warning restore CA1051
    }
}
