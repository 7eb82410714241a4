using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Requests;
using VarnokFramework.Net;

namespace VarnokFramework.Res;

/// <summary>
/// The common form of the resources fetched by a web request (images, texts, local audio files):
/// they load only asynchronously, and a request that ends after every loader let go leaves the
/// resource waiting without a message. A request has the network's time-out and reply limit, so a
/// silent or endless server cannot hold one of the registry's load slots for good.
/// </summary>
public abstract class WebRes : AbstractRes, IDownloadTask
{
    /// <summary>Seconds a request may take, on <see cref="NetConfig.clock"/>.</summary>
    public const int TIME_OUT = 20;

    private string m_Url = string.Empty;
    private string m_HashCode = string.Empty;
    private WebRequest? m_WWW;

    /// <summary>"Photo_" and a hash of the address that is the same in every run.</summary>
    public string hashCode => m_HashCode;

    /// <summary>The photo cache followed by <see cref="hashCode"/>.</summary>
    public virtual string localResPath => PathHelper.persistentDataPath4Photo + m_HashCode;

    public virtual bool needDownload => refCount > 0;

    public virtual string url => m_Url;

    public virtual int fileSize => 1;

    public virtual bool logError => true;

    /// <summary>The address the request reads.</summary>
    protected virtual string requestUrl => m_Url;

    /// <summary>The words of the log line for a request that did not complete.</summary>
    protected abstract string notDoneMessage { get; }

    public override float CalculateProgress() => m_WWW?.Progress ?? 0f;

    public override bool LoadSync() => false;

    public override void LoadAsync()
    {
        // A name with nothing after its prefix has no address: it never starts loading.
        if (!CheckLoadAble() || string.IsNullOrEmpty(name) || m_Url.Length == 0)
        {
            return;
        }

        DoLoadWork();
    }

    public virtual void SetDownloadProgress(int totalSize, int download)
    {
    }

    public virtual void DeleteOldResFile()
    {
    }

    public virtual void OnDownLoadResult(bool result)
    {
        if (!result)
        {
            OnResLoadFailed();
        }
        else if (refCount > 0)
        {
            ResMgr.S?.PostIEnumeratorTask(this);
        }
        else
        {
            resState = eResState.kWaiting;
        }
    }

    public virtual bool OnValidCheck(byte[] raw) => true;

    public override IEnumerator StartIEnumeratorTask(Action finishCallback)
    {
        if (AbandonedBeforeStart(finishCallback))
        {
            yield break;
        }

        m_WWW = NetHelper.GetWebRequest(requestUrl, TIME_OUT).Send();
        yield return m_WWW;
        WebRequest request = m_WWW;
        m_WWW = null;
        using (request)
        {
            if (request.Error is string error)
            {
                EngineLog.Error($"Res:{m_Url}, WWW Errors:{error}");
                OnResLoadFailed();
            }
            else if (!request.IsDone)
            {
                EngineLog.Error(notDoneMessage + m_Url);
                OnResLoadFailed();
            }
            else if (refCount <= 0)
            {
                OnResLoadFailed();
            }
            else if (TakeResult(request) is string fault)
            {
                EngineLog.Error($"Res:{m_Url}, WWW Errors:{fault}");
                OnResLoadFailed();
            }
            else
            {
                resState = eResState.kReady;
            }
        }

        finishCallback();
    }

    /// <summary>Sets the kind up from its name: the address (or path) is the name without its prefix.</summary>
    protected void SetUp(string resName, string prefix)
    {
        name = resName;
        m_Url = string.Empty;
        m_HashCode = string.Empty;
        string address = resName.Length > prefix.Length ? resName[prefix.Length..] : string.Empty;
        if (address.Length > 0)
        {
            m_Url = address;
            m_HashCode = string.Format(CultureInfo.InvariantCulture, "Photo_{0}", StableHash(address));
        }
    }

    /// <summary>The 32-bit FNV-1a hash of the text's UTF-8 bytes: unlike <see cref="string.GetHashCode()"/> it does not change per process.</summary>
    public static int StableHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash = unchecked((hash ^ b) * 16777619);
        }

        return unchecked((int)hash);
    }

    /// <summary>Starts the load: loading, then the download's result (this kind's download is the request itself).</summary>
    protected void DoLoadWork()
    {
        resState = eResState.kLoading;
        OnDownLoadResult(true);
    }

    /// <summary>Takes the request's payload; the fault when it holds none of this kind.</summary>
    protected abstract string? TakeResult(WebRequest request);
}
