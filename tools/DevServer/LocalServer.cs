using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace DevServer;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 only, playing the outside services the game talks to:
/// the geolocation service ("/json/?key=…"), the game server ("/user/start", signature checked)
/// and a hot-update file server ("/res/…" from a folder). Each service has a switchable
/// <see cref="Fault"/>. Every connection answers one request and closes.
/// </summary>
public sealed class LocalServer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();
    private readonly ConcurrentQueue<string> m_requests = new();
    private readonly ConcurrentDictionary<string, Fault> m_fileFaults = new(StringComparer.Ordinal);
    private readonly Task m_loop;

    /// <param name="port">The port; 0 takes a free one.</param>
    public LocalServer(int port = 0)
    {
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_loop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public Fault GeoFault { get; set; }

    public Fault GameFault { get; set; }

    /// <summary>The fault of every file of the hot-update server without a fault of its own.</summary>
    public Fault ResFault { get; set; }

    /// <summary>The access key the geolocation service accepts.</summary>
    public string GeoKey { get; set; } = "DevKey012345678";

    /// <summary>The country the geolocation service answers.</summary>
    public string GeoCountry { get; set; } = "DE";

    /// <summary>The status the geolocation service answers ("success", or "fail" for a failed lookup).</summary>
    public string GeoStatus { get; set; } = "success";

    /// <summary>The key the game server checks signatures with.</summary>
    public string GameUrlKey { get; set; } = "DEVSIGNINGKEYAB";

    /// <summary>The folder the hot-update server serves under "/res/"; null serves nothing.</summary>
    public string? ResRoot { get; set; }

    /// <summary>Bytes per piece and pause between pieces of <see cref="Fault.SlowTrickle"/> and <see cref="Fault.SlowChunked"/>.</summary>
    public int TrickleBytes { get; set; } = 1024;

    public TimeSpan TricklePause { get; set; } = TimeSpan.FromMilliseconds(5);

    /// <summary>When set, each piece of <see cref="Fault.SlowChunked"/> waits for one release of it, so a test sets the pace.</summary>
    public SemaphoreSlim? PieceGate { get; set; }

    /// <summary>The server's time the game server answers; the system clock by default.</summary>
    public Func<long> ServerTime { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The body and content type of the last request that had a body.</summary>
    public (string? ContentType, byte[] Body) LastUpload { get; private set; } = (null, []);

    /// <summary>Every request target received so far, in order ("/json/?key=…").</summary>
    public IReadOnlyList<string> Requests => [.. m_requests];

    /// <summary>Sets the fault of one file of the hot-update server (its path below "/res/"); <see cref="Fault.None"/> clears it.</summary>
    public void SetFileFault(string relativePath, Fault fault)
    {
        if (fault == Fault.None)
        {
            m_fileFaults.TryRemove(relativePath, out _);
        }
        else
        {
            m_fileFaults[relativePath] = fault;
        }
    }

    /// <summary>How many requests had a path starting with <paramref name="prefix"/>.</summary>
    public int CountRequests(string prefix) => m_requests.Count(r => r.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The signature the game server expects for the pairs of a request (its own computation, for checking the client's).</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> pairs, string key)
    {
        string joined = string.Join('&', pairs.OrderBy(p => p.Key, StringComparer.CurrentCulture).Select(p => p.Key + "=" + p.Value));
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(joined + key)));
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        try
        {
            m_loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends by its listener being stopped.
        }

        m_stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? target = await ReadRequestAsync(stream).ConfigureAwait(false);
                if (target is null)
                {
                    return;
                }

                m_requests.Enqueue(target);
                await AnswerAsync(stream, target).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    /// <summary>The request target of the request line, after reading the head and any body.</summary>
    private async Task<string?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (head.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one, m_stop.Token).ConfigureAwait(false) == 0)
            {
                return null;
            }

            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
            {
                break;
            }
        }

        string[] lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
        string[] parts = lines[0].Split(' ');
        if (parts.Length < 2)
        {
            return null;
        }

        string? contentType = Array.Find(lines, l => l.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))?[13..].Trim();
        foreach (string line in lines)
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line.AsSpan(15).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int length))
            {
                byte[] body = new byte[Math.Min(length, 1 << 20)];
                await stream.ReadExactlyAsync(body, m_stop.Token).ConfigureAwait(false);
                LastUpload = (contentType, body);
            }
        }

        return parts[1];
    }

    private Task AnswerAsync(NetworkStream stream, string target)
    {
        string path = target.Split('?')[0];
        if (path == "/json/" || path == "/json")
        {
            return AnswerGeoAsync(stream, target);
        }

        if (path.StartsWith("/user/start", StringComparison.Ordinal))
        {
            return AnswerGameAsync(stream, target);
        }

        if (path.StartsWith("/res/", StringComparison.Ordinal))
        {
            return AnswerFileAsync(stream, Uri.UnescapeDataString(path["/res/".Length..]));
        }

        return WriteAsync(stream, 404, "text/plain", Encoding.UTF8.GetBytes("not found"), Fault.None);
    }

    private Task AnswerGeoAsync(NetworkStream stream, string target)
    {
        Dictionary<string, string> query = Query(target);
        if (!query.TryGetValue("key", out string? key) || key != GeoKey)
        {
            return WriteAsync(stream, 403, "application/json", Encoding.UTF8.GetBytes("{\"status\":\"fail\",\"message\":\"invalid key\"}"), Fault.None);
        }

        string json = "{\"city\":\"Berlin\",\"country\":\"Germany\",\"countryCode\":\"" + GeoCountry + "\",\"query\":\"127.0.0.1\",\"region\":\"BE\",\"status\":\""
            + GeoStatus + "\",\"timezone\":\"Europe/Berlin\"}";
        return WriteJsonAsync(stream, json, "{\"countries\":[\"" + GeoCountry + "\"]}", GeoFault);
    }

    private Task AnswerGameAsync(NetworkStream stream, string target)
    {
        // The signature ends with the "/" the client appends.
        Dictionary<string, string> query = Query(target);
        string sign = query.TryGetValue("sign", out string? s) ? s.TrimEnd('/') : string.Empty;
        query.Remove("sign");
        if (sign != Sign(query, GameUrlKey))
        {
            return WriteAsync(stream, 403, "application/json", Encoding.UTF8.GetBytes("{\"code\":403,\"message\":\"bad sign\"}"), Fault.None);
        }

        string json = "{\"code\":0,\"st\":\"" + ServerTime().ToString(CultureInfo.InvariantCulture) + "\",\"message\":\"ok\",\"results\":{\"data_ver\":\"1\"}}";
        return WriteJsonAsync(stream, json, "[0,1,2]", GameFault);
    }

    private Task AnswerFileAsync(NetworkStream stream, string relative)
    {
        Fault fault = m_fileFaults.TryGetValue(relative, out Fault own) ? own : ResFault;
        string? root = ResRoot;
        if (root is null || fault == Fault.NotFound)
        {
            return WriteAsync(stream, 404, "text/plain", Encoding.UTF8.GetBytes("not found"), Fault.None);
        }

        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootFull = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal) || !File.Exists(full))
        {
            return WriteAsync(stream, 404, "text/plain", Encoding.UTF8.GetBytes("not found"), Fault.None);
        }

        byte[] bytes = File.ReadAllBytes(full);
        if (fault == Fault.ChangedMd5 && bytes.Length > 0)
        {
            bytes[bytes.Length / 2] ^= 0x5A;
        }
        else if (fault == Fault.Garbage)
        {
            new Random(bytes.Length).NextBytes(bytes);
        }

        return WriteAsync(stream, 200, "application/octet-stream", bytes, fault);
    }

    private Task WriteJsonAsync(NetworkStream stream, string json, string wrongShape, Fault fault) => fault switch
    {
        Fault.MalformedJson => WriteAsync(stream, 200, "application/json", Encoding.UTF8.GetBytes(json[..(json.Length / 2)]), Fault.None),
        Fault.WrongShape => WriteAsync(stream, 200, "application/json", Encoding.UTF8.GetBytes(wrongShape), Fault.None),
        Fault.WrongContentType => WriteAsync(stream, 200, "text/html", Encoding.UTF8.GetBytes(json), Fault.None),
        Fault.HugeBody => WriteAsync(stream, 200, "application/json", Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', 4 << 20) + "\"}"), Fault.None),
        Fault.NotFound => WriteAsync(stream, 404, "application/json", Encoding.UTF8.GetBytes("{}"), Fault.None),
        _ => WriteAsync(stream, 200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json), fault),
    };

    private async Task WriteAsync(NetworkStream stream, int status, string contentType, byte[] body, Fault fault)
    {
        if (fault == Fault.Timeout)
        {
            // Hold the connection until the client gives up or the server stops.
            byte[] sink = new byte[256];
            while (await stream.ReadAsync(sink, m_stop.Token).ConfigureAwait(false) > 0)
            {
            }

            return;
        }

        if (fault == Fault.ErrorStatus)
        {
            status = 500;
            contentType = "application/json";
            body = Encoding.UTF8.GetBytes("{\"error\":\"internal\"}");
        }

        string reason = status switch { 200 => "OK", 403 => "Forbidden", 404 => "Not Found", _ => "Internal Server Error" };
        string length = fault == Fault.SlowChunked ? "Transfer-Encoding: chunked" : $"Content-Length: {body.Length}";
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\n{length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_stop.Token).ConfigureAwait(false);
        switch (fault)
        {
            case Fault.Truncated:
                await stream.WriteAsync(body.AsMemory(0, body.Length / 2), m_stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(m_stop.Token).ConfigureAwait(false);
                return;
            case Fault.SlowTrickle:
                for (int offset = 0; offset < body.Length; offset += TrickleBytes)
                {
                    await stream.WriteAsync(body.AsMemory(offset, Math.Min(TrickleBytes, body.Length - offset)), m_stop.Token).ConfigureAwait(false);
                    await stream.FlushAsync(m_stop.Token).ConfigureAwait(false);
                    await Task.Delay(TricklePause, m_stop.Token).ConfigureAwait(false);
                }

                return;
            case Fault.SlowChunked:
                for (int offset = 0; offset < body.Length; offset += TrickleBytes)
                {
                    int size = Math.Min(TrickleBytes, body.Length - offset);
                    if (PieceGate is SemaphoreSlim gate)
                    {
                        await gate.WaitAsync(m_stop.Token).ConfigureAwait(false);
                    }

                    await stream.WriteAsync(Encoding.ASCII.GetBytes(size.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), m_stop.Token).ConfigureAwait(false);
                    await stream.WriteAsync(body.AsMemory(offset, size), m_stop.Token).ConfigureAwait(false);
                    await stream.WriteAsync("\r\n"u8.ToArray(), m_stop.Token).ConfigureAwait(false);
                    await stream.FlushAsync(m_stop.Token).ConfigureAwait(false);
                    await Task.Delay(TricklePause, m_stop.Token).ConfigureAwait(false);
                }

                await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), m_stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(m_stop.Token).ConfigureAwait(false);
                return;
            default:
                await stream.WriteAsync(body, m_stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(m_stop.Token).ConfigureAwait(false);
                return;
        }
    }

    /// <summary>The query's pairs, undecoded, in order; a repeated name keeps its first value.</summary>
    private static Dictionary<string, string> Query(string target)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        int start = target.IndexOf('?', StringComparison.Ordinal);
        if (start < 0)
        {
            return result;
        }

        foreach (string pair in target[(start + 1)..].Split('&'))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? pair : pair[..equals];
            result.TryAdd(name, equals < 0 ? string.Empty : pair[(equals + 1)..]);
        }

        return result;
    }
}
