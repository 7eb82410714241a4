/*
 * Loads a text, an image and a missing image through ResLoader from an HTTP server that runs
 * inside the test process. The test starts the server, queues three resources whose names carry
 * the server's address, and steps the world until the loader's callback fires. Meanwhile a
 * background task answers each request from a table keyed by path, with 404 for a path not in it,
 * and counts what it served. The server has to exist before the names are built, because its port
 * is chosen in its constructor.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Drawing;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>The kinds fetched from the web, against a server on 127.0.0.1.</summary>
public sealed class WebResTests
{
    [Fact]
    public void Text_and_images_come_from_the_server_and_an_error_status_fails_the_load()
    {
        using var server = new TinyServer(new Dictionary<string, (int, string, byte[])>
        {
            ["/hello.txt"] = (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("héllo from the server")),
            ["/photo.png"] = (200, "image/png", ResWorld.Png(3, 5)),
            ["/gone.png"] = (404, "text/plain", "no such photo"u8.ToArray()),
        });
        using ResWorld w = new ResWorld().Start();
        string text = "NetText:" + server.BaseUrl + "hello.txt";
        string image = "NetImage:" + server.BaseUrl + "photo.png";
        string missing = "NetImage:" + server.BaseUrl + "gone.png";
        ResLoader loader = ResLoader.Allocate("server", null);
        using var log = new LogCapture();
        int finished = 0;

        loader.Add2Load(text, null, true);
        loader.Add2Load(image, null, true);
        loader.Add2Load(missing, null, true);
        loader.LoadAsync(() => finished++);
        // The callback has to fire although one of the three loads fails; if a failure held it
        // back, this wait could not succeed.
        w.StepUntil(() => finished > 0);

        Assert.Equal("héllo from the server", w.Mgr.GetRes(text, false)!.rawAsset);
        Texture photo = Assert.IsType<Texture>(w.Mgr.GetRes(image, false)!.asset);
        Assert.Equal((3, 5), (photo.Width, photo.Height));
        // A failed load leaves the resource known to the manager but back in kWaiting, not in a
        // loaded state.
        Assert.Equal(eResState.kWaiting, w.Mgr.GetRes(missing, false)!.resState);
        // The range cuts the nine characters of "NetImage:", so the log line is expected to name
        // the bare URL.
        Assert.Contains(log.Errors, e => e.StartsWith("Res:" + missing[9..] + ", WWW Errors:", StringComparison.Ordinal));
        // One request per resource, so the 404 has not been retried by this point.
        Assert.Equal(3, server.Requests);
        loader.Recycle2Cache();
    }

    /// <summary>Serves fixed replies by path on a free port of 127.0.0.1.</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly HttpListener m_listener = new();
        private readonly Task m_loop;
        private int m_requests;

        public TinyServer(Dictionary<string, (int Status, string Type, byte[] Body)> replies)
        {
            // Port 0 lets the system pick a free port. HttpListener needs a definite port in its
            // prefix, so the probe reads the number and lets go of the port before the listener
            // claims it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = $"http://127.0.0.1:{port}/";
            m_listener.Prefixes.Add(BaseUrl);
            // Listening starts before the task does, because the loop's condition is IsListening
            // and would otherwise end at once.
            m_listener.Start();
            m_loop = Task.Run(async () =>
            {
                while (m_listener.IsListening)
                {
                    HttpListenerContext context;
                    try
                    {
                        context = await m_listener.GetContextAsync().ConfigureAwait(false);
                    }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Stopping the listener makes the pending accept throw one of these, and
                        // returning here lets the task complete normally.
                        return;
                    }

                    // Runs on the loop's thread while the test reads the count from its own, hence
                    // the interlocked write and the volatile read.
                    Interlocked.Increment(ref m_requests);
                    (int status, string type, byte[] body) = replies.TryGetValue(context.Request.Url!.AbsolutePath, out var reply)
                        ? reply
                        : (404, "text/plain", []);
                    context.Response.StatusCode = status;
                    context.Response.ContentType = type;
                    await context.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                    context.Response.Close();
                }
            });
        }

        public string BaseUrl { get; }

        public int Requests => Volatile.Read(ref m_requests);

        public void Dispose()
        {
            // Stopping comes before the wait, since it is what releases the loop from its pending
            // accept. The wait is bounded to five seconds so that a stuck loop cannot hang the
            // run.
            m_listener.Stop();
            m_listener.Close();
            try
            {
                m_loop.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // The listener was closed under a pending accept.
            }
        }
    }
}
