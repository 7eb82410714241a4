using System.Text;
using Engine.Requests;

namespace VarnokFramework.Net;

/// <summary>Builders of the framework's web requests: the standard header, a time-out, and the wrappers that call back once.</summary>
public static class NetHelper
{
    /// <summary>The query parameters whose values never reach the log.</summary>
    private static readonly string[] s_SecretParameters = ["key"];

    /// <summary>A GET of <paramref name="url"/> with "Accept-Encoding" "gzip,deflate" and a time-out of <paramref name="timeOut"/> seconds.</summary>
    public static WebRequest GetWebRequest(string url, int timeOut)
    {
        WebRequest request = WebRequest.Get(url);
        Prepare(request, timeOut);
        return request;
    }

    /// <summary>The same GET wrapped with its two callbacks.</summary>
    public static CustomWebRequest GetWebRequestStr(string url, int timeOut, Action<string>? success, Action? failed) =>
        new(GetWebRequest(url, timeOut), success, failed);

    /// <summary>A POST of <paramref name="body"/> (UTF-8, "application/json;charset=utf-8") wrapped with its two callbacks.</summary>
    public static CustomWebRequest GetWebPost(string url, string body, int timeOut, Action<string>? success, Action? failed)
    {
        ArgumentNullException.ThrowIfNull(body);
        WebRequest request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json;charset=utf-8");
        request.SetRequestHeader("Accept-Encoding", "gzip,deflate");
        var wrapper = new CustomWebRequest(request, success, failed);
        Prepare(request, timeOut);
        Log.i("upload body=" + body);
        return wrapper;
    }

    /// <summary>A texture GET, logged first; the caller wraps it in a <see cref="CustomWebRequestTexture"/>.</summary>
    public static WebRequest GetWebRequestTexture(string url, int timeOut)
    {
        Log.i(SafeUrl(url));
        return GetWebRequest(url, timeOut);
    }

    /// <summary><paramref name="url"/> with the values of its secret query parameters (the access key) left out, for the log.</summary>
    public static string SafeUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return string.Empty;
        }

        int query = url.IndexOf('?', StringComparison.Ordinal);
        if (query < 0)
        {
            return url;
        }

        var safe = new StringBuilder(url.Length);
        safe.Append(url, 0, query + 1);
        string[] pairs = url[(query + 1)..].Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0)
            {
                safe.Append('&');
            }

            string pair = pairs[i];
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? pair : pair[..equals];
            safe.Append(Array.Exists(s_SecretParameters, s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase)) ? name + "=***" : pair);
        }

        return safe.ToString();
    }

    private static void Prepare(WebRequest request, int timeOut)
    {
        if (request.Method == "GET")
        {
            request.SetRequestHeader("Accept-Encoding", "gzip,deflate");
        }

        request.TimeoutSeconds = timeOut;
        request.TimeProvider = NetConfig.clock;
        request.MaxResponseBytes = NetConfig.Current.maxReplyBytes;
    }
}
