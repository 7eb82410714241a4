using System.Collections;
using Engine;

namespace VarnokFramework;

/// <summary>One prepared image request, sent once from a stepped routine; exactly one of its two callbacks runs, once.</summary>
public sealed class CustomWebRequestTexture
{
#pragma warning disable SA1401, CA1051 // read by callers as a plain flag
    public bool isSuccess;
#pragma warning restore SA1401, CA1051

    private readonly WebRequest m_Request;
    private Action<Texture>? m_FinishAction;
    private Action? m_FailedAction;

    public CustomWebRequestTexture(WebRequest request, Action<Texture>? success, Action? failed)
    {
        ArgumentNullException.ThrowIfNull(request);
        m_Request = request;
        m_FinishAction = success;
        m_FailedAction = failed;
    }

    public WebRequest web => m_Request;

    /// <summary>Sends the request and waits for it; a reply that is not an image fails like a lost connection.</summary>
    public IEnumerator SendWebRequest()
    {
        string safeUrl = NetHelper.SafeUrl(m_Request.Url);
        Log.i("send custom web url:" + safeUrl);
        m_Request.Send();
        yield return m_Request;
        using (m_Request)
        {
            Texture? texture = m_Request.Result == WebRequestResult.Success ? m_Request.GetTexture() : null;
            if (texture is not null)
            {
                isSuccess = true;
                Action<Texture>? finish = m_FinishAction;
                m_FinishAction = null;
                finish?.Invoke(texture);
            }
            else
            {
                string fault = m_Request.Result == WebRequestResult.DataProcessingError ? "the reply is not an image" : m_Request.Error ?? m_Request.Result.ToString();
                Log.e("custom web error:" + fault + ",url=" + safeUrl);
                Action? failed = m_FailedAction;
                m_FailedAction = null;
                failed?.Invoke();
            }
        }
    }
}
