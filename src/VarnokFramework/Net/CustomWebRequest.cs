using System.Collections;
using Engine;

namespace VarnokFramework;

/// <summary>One prepared text request, sent once from a stepped routine; exactly one of its two callbacks runs, once.</summary>
public sealed class CustomWebRequest
{
#pragma warning disable SA1401, CA1051 // read by callers as a plain flag
    public bool isSuccess;
#pragma warning restore SA1401, CA1051

    private readonly WebRequest m_Request;
    private Action<string>? m_FinishAction;
    private Action? m_FailedAction;

    public CustomWebRequest(WebRequest request, Action<string>? success, Action? failed)
    {
        ArgumentNullException.ThrowIfNull(request);
        m_Request = request;
        m_FinishAction = success;
        m_FailedAction = failed;
    }

    public WebRequest web => m_Request;

    /// <summary>
    /// A media type the reply must carry ("json" matches "application/json;charset=utf-8");
    /// a reply of another type is a failure. Null takes any reply.
    /// </summary>
    public string? expectContentType { get; set; }

    /// <summary>Sends the request and waits for it without blocking the frame; then calls back and disposes the request.</summary>
    public IEnumerator SendWebRequest()
    {
        string safeUrl = NetHelper.SafeUrl(m_Request.Url);
        Log.i("send custom web url:" + safeUrl);
        m_Request.Send();
        yield return m_Request;
        using (m_Request)
        {
            string? fault = m_Request.Result == WebRequestResult.Success ? ContentFault(m_Request, expectContentType) : m_Request.Error ?? m_Request.Result.ToString();
            if (fault is null)
            {
                isSuccess = true;
                Action<string>? finish = m_FinishAction;
                m_FinishAction = null;
                finish?.Invoke(m_Request.Text ?? string.Empty);
            }
            else
            {
                Log.e("custom web error:" + fault + ",url=" + safeUrl);
                Action? failed = m_FailedAction;
                m_FailedAction = null;
                failed?.Invoke();
            }
        }
    }

    /// <summary>Why a successful reply is still refused: a media type other than <paramref name="expected"/>; null when it is taken.</summary>
    internal static string? ContentFault(WebRequest request, string? expected)
    {
        if (expected is null)
        {
            return null;
        }

        request.ResponseHeaders.TryGetValue("Content-Type", out string? type);
        return type is not null && type.Contains(expected, StringComparison.OrdinalIgnoreCase) ? null : "unexpected content type '" + (type ?? string.Empty) + "'";
    }
}
