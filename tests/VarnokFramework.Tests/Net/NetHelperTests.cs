/*
 * Sends web requests from NetHelper to a local server that can be told to misbehave, and checks
 * the callbacks, the success flag and the log. A test sets the server's fault first, builds a
 * request, and runs its SendWebRequest routine by stepping frames until it ends. Time-outs follow
 * the hand-driven clock of NetWorld, so they pass only when a test advances it. The last theory
 * needs no request and checks how addresses are masked for the log.
 */
using System.Text;
using DevServer;
using Engine.Frame;
using VarnokFramework.Net;

namespace VarnokFramework.Tests.Net;

public sealed class NetHelperTests : IDisposable
{
    private readonly NetWorld m_net = new();

    public void Dispose() => m_net.Dispose();

    /// <summary>
    /// SlowTrickle counts as a success because nobody advances the manual clock here: however
    /// slowly the bytes arrive, the five-second limit does not run out.
    /// </summary>
    [Theory]
    [InlineData(Fault.None, true)]
    [InlineData(Fault.ErrorStatus, false)]
    [InlineData(Fault.NotFound, false)]
    [InlineData(Fault.Truncated, false)]
    [InlineData(Fault.HugeBody, false)]
    [InlineData(Fault.SlowTrickle, true)]
    public void ExactlyOneCallbackRunsOnce(Fault fault, bool succeeds)
    {
        m_net.Server.GeoFault = fault;
        int successes = 0, failures = 0;
        string? body = null;
        CustomWebRequest request = NetHelper.GetWebRequestStr(LocationMgr.m_QueryUrl, 5, text => { successes++; body = text; }, () => failures++);

        m_net.Run(request.SendWebRequest());

        // Comparing both counters at once also catches a callback that runs twice or a request
        // that reports both outcomes, such as (1, 1).
        Assert.Equal(succeeds ? (1, 0) : (0, 1), (successes, failures));
        Assert.Equal(succeeds, request.isSuccess);
        Assert.True(request.web.IsDisposed);
        if (succeeds)
        {
            Assert.Contains("\"countryCode\":\"DE\"", body, StringComparison.Ordinal);
        }
        else
        {
            Assert.Single(m_net.Log.Errors, e => e.StartsWith("custom web error:", StringComparison.Ordinal) && e.Contains(",url=" + m_net.Server.BaseUrl, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheAccessKeyNeverReachesTheLog()
    {
        // A failing request writes both the line on sending and the error line, so the search for
        // the key below covers the two places where the address is logged.
        m_net.Server.GeoFault = Fault.ErrorStatus;
        m_net.Run(NetHelper.GetWebRequestStr(LocationMgr.m_QueryUrl, 5, null, null).SendWebRequest());

        string key = m_net.Server.GeoKey;
        Assert.Contains(m_net.Log.Entries, e => e.Text.StartsWith("send custom web url:", StringComparison.Ordinal) && e.Text.EndsWith("/json/?key=***", StringComparison.Ordinal));
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith("custom web error:", StringComparison.Ordinal));
        Assert.DoesNotContain(m_net.Log.Entries, e => e.Text.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void ARequestLongerThanItsTimeOutFailsOnTheClock()
    {
        m_net.Server.GeoFault = Fault.Timeout;
        bool failed = false;
        CustomWebRequest request = NetHelper.GetWebRequestStr(LocationMgr.m_QueryUrl, 5, null, () => failed = true);
        Routine running = m_net.Start(request.SendWebRequest());
        // Waits until the server has seen the request, so that the clock is moved while the
        // request is really under way.
        m_net.Pump(() => m_net.Server.CountRequests("/json/") == 1);

        m_net.Clock.Advance(TimeSpan.FromSeconds(4.9));
        // The frames give the routine the chance to notice a time-out; without them, finding it
        // still running would prove nothing.
        m_net.Host.Host.StepFrames(5);
        Assert.False(running.IsDone);

        // 4.9 + 0.2 = 5.1 seconds, just past the limit of 5.
        m_net.Clock.Advance(TimeSpan.FromSeconds(0.2));
        m_net.Pump(() => running.IsDone);
        Assert.True(failed);
        Assert.Contains(m_net.Log.Errors, e => e.StartsWith("custom web error:Request timeout,url=", StringComparison.Ordinal));
    }

    [Fact]
    public void ASuccessWithoutCallbacksStillCountsAndDisposes()
    {
        CustomWebRequest request = NetHelper.GetWebRequestStr(LocationMgr.m_QueryUrl, 5, null, null);
        m_net.Run(request.SendWebRequest());
        Assert.True(request.isSuccess);
        Assert.True(request.web.IsDisposed);
    }

    [Fact]
    public void AnEmptyJsonBodyIsPostedAsTwoBytes()
    {
        CustomWebRequest post = NetHelper.GetWebPost(m_net.Server.BaseUrl + "/anything", "{}", 5, null, null);
        m_net.Run(post.SendWebRequest());

        Assert.Equal("application/json;charset=utf-8", m_net.Server.LastUpload.ContentType);
        // The body is exactly the two bytes of "{}", with no byte order mark in front.
        Assert.Equal("{}"u8.ToArray(), m_net.Server.LastUpload.Body);
        Assert.Contains(m_net.Log.Entries, e => e.Text == "upload body={}");
    }

    [Fact]
    public void AReplyOfTheWrongMediaTypeFailsWhenOneIsExpected()
    {
        m_net.Server.GeoFault = Fault.WrongContentType;
        bool failed = false;
        CustomWebRequest request = NetHelper.GetWebRequestStr(LocationMgr.m_QueryUrl, 5, null, () => failed = true);
        // Has to be set before the routine runs, since the reply is compared with it; the server's
        // fault makes that reply 'text/html'.
        request.expectContentType = "json";
        m_net.Run(request.SendWebRequest());
        Assert.True(failed);
        Assert.Contains(m_net.Log.Errors, e => e.Contains("unexpected content type 'text/html'", StringComparison.Ordinal));
    }

    [Fact]
    public void ATextureReplyThatIsNoImageFails()
    {
        string file = Path.Combine(m_net.Host.DataDir, "site", "not.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The file exists and is served normally, so the failure has to come from its content and
        // not from a missing file.
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes("plain text"));
        m_net.Server.ResRoot = Path.GetDirectoryName(file);
        bool failed = false;
        var request = new CustomWebRequestTexture(NetHelper.GetWebRequestTexture(m_net.Server.BaseUrl + "/res/not.png", 5), _ => { }, () => failed = true);
        m_net.Run(request.SendWebRequest());
        Assert.True(failed);
        Assert.False(request.isSuccess);
    }

    /// <summary>
    /// The name "key" is matched in either case and at any position, and its value is masked up to
    /// the next "&amp;" or the end. Other parameters, "sign" among them, and addresses without a
    /// query stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://h/json/?key=SECRET", "https://h/json/?key=***")]
    [InlineData("https://h/json/?a=1&KEY=SECRET&b=2", "https://h/json/?a=1&KEY=***&b=2")]
    [InlineData("https://h/user/start?timestamp=1&sign=abc/", "https://h/user/start?timestamp=1&sign=abc/")]
    [InlineData("https://h/plain", "https://h/plain")]
    public void SafeUrlLeavesOutTheKeyOnly(string url, string expected) => Assert.Equal(expected, NetHelper.SafeUrl(url));
}
