using System.Net;
using System.Text;
using Engine.Audio;
using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;

namespace Engine.Requests;

/// <summary>
/// One HTTP GET or POST (or a read of a "file://" address), sent on a worker thread through one
/// shared <see cref="HttpClient"/> that decompresses replies itself, and completed on the main
/// thread: yield it from a stepped routine, poll <see cref="AsyncRequest.IsDone"/>, or watch
/// <see cref="AsyncRequest.Completed"/>. Dispose it when done with it; disposing a request in
/// flight aborts it.
/// </summary>
public sealed class WebRequest : AsyncRequest, IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> m_headers = [];
    private readonly CancellationTokenSource m_cancel = new();
    private byte[]? m_body;
    private string? m_contentType;
    private Texture? m_texture;
    private AudioClip? m_clip;
    private bool m_sent;
    private ITimer? m_timeoutTimer;
    private volatile bool m_aborted;
    private long m_bytesReceived;

    private WebRequest(string url, string method)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>How long the whole request may take; zero or less is no limit. <see cref="TimeoutSeconds"/> sets it in whole seconds.</summary>
    public TimeSpan Timeout { get; set; }

    /// <summary>The time-out in whole seconds; 0 is no limit.</summary>
    public int TimeoutSeconds
    {
        get => (int)Timeout.TotalSeconds;
        set => Timeout = TimeSpan.FromSeconds(value);
    }

    /// <summary>The clock the time-out runs on; tests give a hand-driven one so a 20-second wait takes no time.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>The largest reply body taken, in bytes; a bigger one fails as a <see cref="WebRequestResult.DataProcessingError"/>. 0 is no limit.</summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>
    /// The reply's body bytes read so far (after decompression); safe to read from any thread.
    /// It grows also when the reply has no length and <see cref="AsyncRequest.Progress"/> stays at 0.
    /// </summary>
    public long BytesReceived => Interlocked.Read(ref m_bytesReceived);

    /// <summary>How it ended; <see cref="WebRequestResult.InProgress"/> until done.</summary>
    public WebRequestResult Result { get; private set; }

    /// <summary>The HTTP status of the reply (200 for a local file), or 0 when none came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The reply's body, or null when none came.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The reply's body as UTF-8 text, or null when none came.</summary>
    public string? Text => Bytes is null ? null : Encoding.UTF8.GetString(Bytes);

    /// <summary>The reply's headers (content headers included), or empty when none came.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public bool IsDisposed { get; private set; }

    /// <summary>A GET of <paramref name="url"/>, not yet sent.</summary>
    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST of <paramref name="body"/> with its content type, not yet sent.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(contentType);
        return new WebRequest(url, "POST") { m_body = body, m_contentType = contentType };
    }

    /// <summary>A POST of <paramref name="body"/> encoded as UTF-8, with its content type.</summary>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Post(url, Encoding.UTF8.GetBytes(body), contentType);
    }

    /// <summary>Sets a request header before sending. The client negotiates compression itself, so an "Accept-Encoding" set here still yields plain bytes.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (m_sent)
        {
            throw new InvalidOperationException("Headers are set before the request is sent.");
        }

        m_headers.Add(new(name, value));
    }

    /// <summary>Sends the request (once) on the running world; returns this, to yield from a routine.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (m_sent)
        {
            throw new InvalidOperationException($"Request to '{Url}' was sent already.");
        }

        m_sent = true;
        MainThreadQueue queue = MainThreadQueue.For(World.Current);
        if (Timeout > TimeSpan.Zero)
        {
            m_timeoutTimer = TimeProvider.CreateTimer(static state => ((WebRequest)state!).CancelForTimeout(), this, Timeout, System.Threading.Timeout.InfiniteTimeSpan);
        }

        _ = Task.Run(async () =>
        {
            Reply reply = await RunAsync().ConfigureAwait(false);
            queue.Post(() => Complete(reply));
        });
        return this;
    }

    /// <summary>Stops a request in flight; it then completes as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (!IsDone && !IsDisposed)
        {
            m_aborted = true;
            m_cancel.Cancel();
        }
    }

    /// <summary>
    /// The reply as a texture (PNG), made once; null, and <see cref="Result"/> set to
    /// <see cref="WebRequestResult.DataProcessingError"/>, when the request failed or the reply is not a PNG.
    /// </summary>
    public Texture? GetTexture() => m_texture ??= Make(bytes => Texture.FromPng(Url, bytes));

    /// <summary>The reply as an audio clip (WAV or OGG), made once; null as for <see cref="GetTexture"/>.</summary>
    public AudioClip? GetAudioClip() => m_clip ??= Make(bytes => AudioClip.FromBytes(Url, bytes));

    /// <summary>Aborts a request in flight and frees it. Textures and clips made from it stay with whoever holds them.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Abort();
        IsDisposed = true;
        m_timeoutTimer?.Dispose();
        m_cancel.Dispose();
    }

    private void CancelForTimeout()
    {
        try
        {
            m_cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Disposed between the timer's firing and now: nothing is left to stop.
        }
    }

    private T? Make<T>(Func<byte[], T?> make)
        where T : class
    {
        if (Result != WebRequestResult.Success || Bytes is null)
        {
            return null;
        }

        T? made = make(Bytes);
        if (made is null)
        {
            Result = WebRequestResult.DataProcessingError;
        }

        return made;
    }

    private void Complete(Reply reply)
    {
        Result = reply.Result;
        ResponseCode = reply.Status;
        Bytes = reply.Body;
        ResponseHeaders = reply.Headers;
        Finish(reply.Error);
    }

    private async Task<Reply> RunAsync()
    {
        CancellationToken token;
        try
        {
            token = m_cancel.Token;
        }
        catch (ObjectDisposedException)
        {
            return Reply.Failed("Request aborted");
        }

        try
        {
            return Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) && uri.IsFile
                ? await ReadFileAsync(uri, token).ConfigureAwait(false)
                : await SendHttpAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return Reply.Failed(m_aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return Reply.Failed(ex.Message);
        }
    }

    private async Task<Reply> ReadFileAsync(Uri uri, CancellationToken token)
    {
        byte[] bytes = await File.ReadAllBytesAsync(uri.LocalPath, token).ConfigureAwait(false);
        return new Reply(WebRequestResult.Success, 200, bytes, new Dictionary<string, string>(), null);
    }

    private async Task<Reply> SendHttpAsync(CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (m_body is not null)
        {
            var content = new ByteArrayContent(m_body);
            content.Headers.TryAddWithoutValidation("Content-Type", m_contentType);
            message.Content = content;
        }

        foreach ((string name, string value) in m_headers)
        {
            // The handler asks for compression and undoes it; a second, hand-set list would only confuse the server.
            if (string.Equals(name, "Accept-Encoding", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using HttpResponseMessage response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        long? length = response.Content.Headers.ContentLength;
        long limit = MaxResponseBytes;
        if (limit > 0 && length > limit)
        {
            return TooLarge(limit);
        }

        using var body = new MemoryStream();
        await using (Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        {
            byte[] buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                Interlocked.Exchange(ref m_bytesReceived, body.Length);
                if (limit > 0 && body.Length > limit)
                {
                    return TooLarge(limit);
                }

                if (length > 0)
                {
                    ReportProgress((float)body.Length / length.Value);
                }
            }
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> h in response.Headers.Concat(response.Content.Headers))
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }

        int status = (int)response.StatusCode;
        return response.IsSuccessStatusCode
            ? new Reply(WebRequestResult.Success, status, body.ToArray(), headers, null)
            : new Reply(WebRequestResult.ProtocolError, status, body.ToArray(), headers, $"HTTP/{response.Version} {status} {response.ReasonPhrase}");
    }

    private static Reply TooLarge(long limit) =>
        new(WebRequestResult.DataProcessingError, 0, null, new Dictionary<string, string>(), $"Reply larger than {limit} bytes");

    private sealed record Reply(WebRequestResult Result, int Status, byte[]? Body, IReadOnlyDictionary<string, string> Headers, string? Error)
    {
        public static Reply Failed(string error) => new(WebRequestResult.ConnectionError, 0, null, new Dictionary<string, string>(), error);
    }
}
