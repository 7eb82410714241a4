/*
 * Drives WebRequest through replies, failures, file addresses and decoding, mostly against a
 * LocalServer on this machine. Sending starts the work, but a request becomes done while the host
 * is stepped, so the tests step frames until IsDone before they read a result. The server is
 * declared ahead of the host and the requests, so it is disposed last and stays reachable while
 * they are in use.
 */
using Engine.Frame;
using Engine.Requests;
using Engine.Scene;
using Engine.Tests.Assets;
using Nonogram.Testing;

namespace Engine.Tests.Requests;

public sealed class WebRequestTests
{
    /// <summary>
    /// Hands back the same request it was given, so a caller can create, finish and dispose it in
    /// one using declaration.
    /// </summary>
    private static WebRequest Run(TestHost t, WebRequest request)
    {
        request.Send();
        AssetFixtures.StepUntil(t.Host, () => request.IsDone);
        return request;
    }

    [Fact]
    public void AGetHandsBackTheBodyAsTextOnTheMainThreadInALaterFrame()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        using WebRequest request = WebRequest.Get(server.BaseUrl + "text");
        int completedOnThread = -1;
        request.Completed += _ => completedOnThread = Environment.CurrentManagedThreadId;

        request.Send();
        // No frame has been stepped yet, so the request must still be open however quickly the
        // server answered.
        Assert.False(request.IsDone);
        AssetFixtures.StepUntil(t.Host, () => request.IsDone);

        // The handler must have run on the thread that steps the host. The starting value -1 is no
        // valid thread id, so a handler that was not called fails here too.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOnThread);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello 日本", request.Text);
        Assert.Null(request.Error);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void AHandSetAcceptEncodingStillGivesPlainBytes()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        using WebRequest request = WebRequest.Get(server.BaseUrl + "gzip");
        // Setting this header by hand makes the server pack its reply, and the request still has
        // to unpack it.
        request.SetRequestHeader("Accept-Encoding", "gzip,deflate");

        Run(t, request);

        // Without this check the test would also pass if the server had sent the text unpacked.
        Assert.Equal("gzip", request.ResponseHeaders["X-Packed"]);
        Assert.Equal(new string('x', 2000), request.Text);
    }

    [Fact]
    public void APostSendsItsRawBodyContentTypeAndHeaders()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        using WebRequest request = WebRequest.Post(server.BaseUrl + "echo", "{}", "application/json;charset=utf-8");
        request.SetRequestHeader("X-Game", "nonogram");

        Run(t, request);

        // The 2 is the byte length of "{}". The content type comes back exactly as given, with no
        // space added before charset.
        Assert.Equal("POST|application/json;charset=utf-8|nonogram|2|{}", request.Text);
    }

    [Fact]
    public void AnErrorStatusIsAProtocolErrorThatKeepsItsBody()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        using WebRequest request = Run(t, WebRequest.Get(server.BaseUrl + "missing"));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error, StringComparison.Ordinal);
        // A 404 still delivers its body, unlike a time-out, which leaves Bytes null.
        Assert.Equal("no such page", request.Text);
        Assert.False(request.IsSuccess);
    }

    [Fact]
    public void ATimeOutAndAnAbortEndAsConnectionErrors()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        using WebRequest slow = WebRequest.Get(server.BaseUrl + "hang");
        // The server holds "/hang" until it is disposed at the end of the test, so this request
        // can end through its time-out alone.
        slow.Timeout = TimeSpan.FromMilliseconds(50);
        using WebRequest aborted = WebRequest.Get(server.BaseUrl + "hang");

        slow.Send();
        aborted.Send();
        // Aborting straight after Send covers a request that may not have reached the server yet.
        // Its end is still awaited by stepping frames, like the time-out.
        aborted.Abort();
        AssetFixtures.StepUntil(t.Host, () => slow.IsDone && aborted.IsDone);

        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (slow.Result, slow.Error));
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (aborted.Result, aborted.Error));
        Assert.Null(slow.Bytes);
    }

    [Fact]
    public void AnUnreachableHostIsAConnectionError()
    {
        using var t = new TestHost();
        string url;
        // Starting a server and disposing it at once yields a well-formed local address on which
        // that server no longer listens.
        using (var server = new LocalServer())
        {
            url = server.BaseUrl + "text";
        }

        using WebRequest request = Run(t, WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void RepliesBecomeTexturesAndClipsOrADataProcessingError()
    {
        using var server = new LocalServer { Png = AssetFixtures.Png(12, 7), Wav = AssetFixtures.Wav(4000) };
        using var t = new TestHost();
        using WebRequest png = WebRequest.Get(server.BaseUrl + "png");
        using WebRequest wav = WebRequest.Get(server.BaseUrl + "wav");
        using WebRequest text = WebRequest.Get(server.BaseUrl + "text");
        using var log = new LogCapture();
        png.Send();
        wav.Send();
        text.Send();
        AssetFixtures.StepUntil(t.Host, () => png.IsDone && wav.IsDone && text.IsDone);

        Assert.Equal((12, 7), (png.GetTexture()!.Width, png.GetTexture()!.Height));
        // Asking twice gives the same texture object, so a caller shares one instance and does not
        // get a fresh decode per call.
        Assert.Same(png.GetTexture(), png.GetTexture());
        // Wav(4000) lasts half a second, which matches the file test below, where Wav(8000) lasts
        // one second.
        Assert.Equal(0.5f, wav.GetAudioClip()!.Length);
        // The download itself succeeded, but "hello 日本" is no image. The texture is therefore
        // null, and Result, read after the attempt, reports the processing failure.
        Assert.Null(text.GetTexture());
        Assert.Equal(WebRequestResult.DataProcessingError, text.Result);
    }

    [Fact]
    public void AFileAddressReadsTheLocalFile()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "music.wav");
        File.WriteAllBytes(path, AssetFixtures.Wav(8000));

        using WebRequest found = Run(t, WebRequest.Get(new Uri(path).AbsoluteUri));
        using WebRequest missing = Run(t, WebRequest.Get(new Uri(path + ".none").AbsoluteUri));

        Assert.Equal(1f, found.GetAudioClip()!.Length);
        // A missing file is reported with the same result as a host that cannot be reached.
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
    }

    [Fact]
    public void ARoutineWaitsForARequestAndSeesItsResult()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        var owner = new SceneObject("Net").AddComponent<RoutineOwner>();
        string? seen = null;

        // The request lives inside the iterator and is disposed when the iterator finishes, so its
        // text is copied to seen before that.
        IEnumerator<object?> Fetch()
        {
            using WebRequest request = WebRequest.Get(server.BaseUrl + "text");
            yield return request.Send();
            seen = request.Text;
        }

        Routine routine = owner.StartRoutine(Fetch());
        AssetFixtures.StepUntil(t.Host, () => routine.IsDone);

        Assert.Equal("hello 日本", seen);
    }

    [Fact]
    public void ARequestIsSentOnce()
    {
        using var server = new LocalServer();
        using var t = new TestHost();
        using WebRequest request = WebRequest.Get(server.BaseUrl + "text");
        request.Send();

        // The first Send is still under way here, so the refusal does not depend on the request
        // being done. Headers are closed to change from that moment as well.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X", "y"));
    }
}
