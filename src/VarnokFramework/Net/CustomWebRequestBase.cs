using System.Collections;
using Engine.Requests;

namespace VarnokFramework.Net;

/// <summary>
/// One prepared request, sent once from a stepped routine: exactly one of its two callbacks runs,
/// once, on the main thread, and the request is disposed in every case. The kinds differ only in
/// what they make of a successful reply.
/// </summary>
public abstract class CustomWebRequestBase<T>
    where T : class
{
#pragma warning disable CA1051 // read by callers as a plain flag
    public bool isSuccess;
#pragma warning restore CA1051

    private readonly WebRequest m_Request;
    private Action<T>? m_FinishAction;
    private Action? m_FailedAction;

    protected CustomWebRequestBase(WebRequest request, Action<T>? success, Action? failed)
    {
        ArgumentNullException.ThrowIfNull(request);
        m_Request = request;
        m_FinishAction = success;
        m_FailedAction = failed;
    }

    public WebRequest web => m_Request;

    /// <summary>Sends the request and waits for it without blocking the frame; then calls back and disposes the request.</summary>
    public IEnumerator SendWebRequest()
    {
        string safeUrl = NetHelper.SafeUrl(m_Request.Url);
        Log.i("send custom web url:" + safeUrl);
        m_Request.Send();
        yield return m_Request;
        using (m_Request)
        {
            string? fault = m_Request.Error ?? (m_Request.Result == WebRequestResult.Success ? null : m_Request.Result.ToString());
            T? result = fault is null ? TakeResult(m_Request, out fault) : null;
            if (result is not null)
            {
                isSuccess = true;
                Action<T>? finish = m_FinishAction;
                m_FinishAction = null;
                finish?.Invoke(result);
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

    /// <summary>What a successful reply gives; null with the reason in <paramref name="fault"/> when it gives nothing usable.</summary>
    protected abstract T? TakeResult(WebRequest request, out string? fault);
}
