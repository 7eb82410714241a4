/*
 * Answers real HTTP requests on a loopback port, so request code can be tested without an outside
 * network. The constructor picks a port, starts the listener and begins an accept loop that hands
 * each request to its own task. The request's path then selects the status, headers and body.
 * Replies to "/hang" wait on a shared completion source until Release or Dispose completes it. Png
 * and Wav are read when a request arrives, so they must be set before the matching request is
 * sent.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Requests;

/// <summary>A small HTTP server on 127.0.0.1 for the request tests; each path is one kind of reply.</summary>
internal sealed class LocalServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly Task m_loop;
    /// <summary>
    /// Continuations run asynchronously so that completing this source does not run the waiting
    /// replies on the thread that called Release.
    /// </summary>
    private readonly TaskCompletionSource m_release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LocalServer()
    {
        // Port 0 makes the system pick a free port, which is needed because the listener's prefix
        // must name a definite one. The probe has to stop before the listener can bind the same
        // port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        m_listener.Prefixes.Add(BaseUrl);
        m_listener.Start();
        m_loop = Task.Run(LoopAsync);
    }

    public string BaseUrl { get; }

    /// <summary>The bytes "/png" and "/wav" serve.</summary>
    public byte[] Png { get; set; } = [];

    public byte[] Wav { get; set; } = [];

    /// <summary>Lets the "/hang" replies finish.</summary>
    public void Release() => m_release.TrySetResult();

    public void Dispose()
    {
        // Waiting "/hang" replies are let go before the listener closes, or their tasks would stay
        // pending. An earlier Release does no harm, since TrySetResult ignores a second
        // completion.
        Release();
        m_listener.Stop();
        m_listener.Close();
        try
        {
            // This waits for the accept loop and not for the reply tasks, and the limit keeps a
            // stuck loop from blocking the test run.
            m_loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending accept.
        }
    }

    private async Task LoopAsync()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes the pending accept throw, and that exception is the
                // usual way out of this loop.
                context = await m_listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // The reply is not awaited here, because a waiting "/hang" would otherwise keep later
            // requests from being accepted.
            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        try
        {
            byte[] body;
            switch (request.Url!.AbsolutePath)
            {
                case "/text":
                    body = Encoding.UTF8.GetBytes("hello 日本");
                    break;
                case "/gzip":
                    body = Encoding.UTF8.GetBytes(new string('x', 2000));
                    // Packing happens when the client offers gzip; otherwise the same 2000
                    // characters go out plain and without the X-Packed header.
                    if ((request.Headers["Accept-Encoding"] ?? "").Contains("gzip", StringComparison.Ordinal))
                    {
                        using var packed = new MemoryStream();
                        // The gzip stream must be disposed before the bytes are taken, since its
                        // last block and trailer are written then. leaveOpen keeps the memory
                        // stream usable afterwards.
                        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                        {
                            gzip.Write(body);
                        }

                        body = packed.ToArray();
                        response.AddHeader("Content-Encoding", "gzip");
                        // This extra header lets a test prove that the reply was packed even after
                        // the client has unpacked the body.
                        response.AddHeader("X-Packed", "gzip");
                    }

                    break;
                case "/missing":
                    response.StatusCode = 404;
                    body = Encoding.UTF8.GetBytes("no such page");
                    break;
                case "/echo":
                    using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                    {
                        string text = await reader.ReadToEndAsync().ConfigureAwait(false);
                        // Joins what arrived with bars, so one string comparison checks it all. A
                        // POST of "{}" with X-Game set to nonogram gives
                        // "POST|application/json;charset=utf-8|nonogram|2|{}".
                        body = Encoding.UTF8.GetBytes($"{request.HttpMethod}|{request.ContentType}|{request.Headers["X-Game"]}|{request.ContentLength64}|{text}");
                    }

                    break;
                case "/png":
                    body = Png;
                    break;
                case "/wav":
                    body = Wav;
                    break;
                case "/hang":
                    await m_release.Task.ConfigureAwait(false);
                    body = [];
                    break;
                default:
                    response.StatusCode = 500;
                    body = [];
                    break;
            }

            // The length is set before the first body write, because headers can no longer change
            // once that write has sent them.
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away (a time-out or an abort): nothing to answer.
        }
    }
}
