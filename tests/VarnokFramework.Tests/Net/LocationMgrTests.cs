/*
 * Tests how the game finds the player's country: from a saved reply, from a web lookup with
 * background retries, or from the device's SIM and country settings. NetWorld supplies the server,
 * the frames and a manual clock, and the constructor installs a counting routine host as the
 * current one, so m_appHost.Started tells how many retries were launched. Singletons and device
 * values are shared, so they are reset before LocationMgr is created anew. Tests then run Init and
 * compare requests, saved settings and log lines.
 */
using System.Text;
using DevServer;
using Engine.Diagnostics;
using Engine.Frame;
using Engine.Hosting;
using Engine.Scene;
using Nonogram.Testing;
using VarnokFramework.Core.Events;
using VarnokFramework.Localisation;
using VarnokFramework.Native;
using VarnokFramework.Net;

namespace VarnokFramework.Tests.Net;

public sealed class LocationMgrTests : IDisposable
{
    /// <summary>
    /// The code is in lower case here, while the server's reply uses upper case, so the Spain check
    /// has to accept this form.
    /// </summary>
    private const string SavedSpain = "{\"countryCode\":\"es\",\"status\":\"success\"}";

    private readonly NetWorld m_net = new();
    private readonly TestRoutineHost m_appHost;

    public LocationMgrTests()
    {
        EnumEventSystem.ResetInstance();
        I18NMgr.ResetInstance();
        AndroidNativeHelper.ResetInstance();
        // Emptied so that a country left by another test cannot answer in place of the lookup.
        DesktopDevice.Current.SimCountry = string.Empty;
        DesktopDevice.Current.Country = string.Empty;
        m_appHost = new SceneObject("[App]", m_net.World).AddComponent<TestRoutineHost>();
        RoutineHost.current = m_appHost;
        Mgr = LocationMgr.ResetInstance();
    }

    private LocationMgr Mgr { get; }

    public void Dispose() => m_net.Dispose();

    [Fact]
    public void ASavedLocationSkipsTheRequest()
    {
        // Must be stored before Init, which reads the setting to decide whether to send a request.
        Application.Settings.SetString(LocationMgr.m_IpInfoKey, SavedSpain);
        m_net.Run(Mgr.Init());

        Assert.Equal(0, m_net.Server.CountRequests("/json/"));
        Assert.True(Mgr.CheckIsSpainAndChile());
        Assert.False(Mgr.CheckNeedLoadLocal());
    }

    [Fact]
    public void ASuccessfulReplyIsSavedAsReceived()
    {
        m_net.Run(Mgr.Init());

        string saved = Application.Settings.GetString(LocationMgr.m_IpInfoKey);
        Assert.Contains("\"countryCode\":\"DE\"", saved, StringComparison.Ordinal);
        Assert.Equal("DE", Mgr.GetCountryCode());
        Assert.Equal(0, m_appHost.Started);

        // The next run reads the store, not the service.
        LocationMgr next = LocationMgr.ResetInstance();
        m_net.Run(next.Init());
        Assert.Equal(1, m_net.Server.CountRequests("/json/"));
    }

    /// <summary>
    /// The first attempt ends after 5 seconds and each of the three retries after 20, so the clock
    /// moves 5 + 3 × 20 = 65 seconds in all. Init waits only for the first attempt.
    /// </summary>
    [Fact]
    public void WithoutNetworkOneShortAttemptThenThreeBackgroundRetries()
    {
        m_net.Server.GeoFault = Fault.Timeout;
        DesktopDevice.Current.SimCountry = "BR";
        Routine init = m_net.Start(Mgr.Init());
        // The clock must not move before the request has reached the server, or the time would
        // pass before the attempt is under way.
        m_net.Pump(() => m_net.Server.CountRequests("/json/") == 1);

        m_net.Clock.Advance(TimeSpan.FromSeconds(5));
        m_net.Pump(() => init.IsDone);
        for (int retry = 1; retry <= 3; retry++)
        {
            m_net.Pump(() => m_net.Server.CountRequests("/json/") == retry + 1);
            // At 19 seconds the retry must still be waiting, so no further one has started. The
            // last second below brings the time-out, and the error count reaches retry + 1 because
            // it includes the first attempt.
            m_net.Clock.Advance(TimeSpan.FromSeconds(19));
            m_net.Host.Host.StepFrames(3);
            Assert.Equal(retry, m_appHost.Started);
            m_net.Clock.Advance(TimeSpan.FromSeconds(1));
            m_net.Pump(() => m_net.Log.Errors.Count(e => e.StartsWith("custom web error:Request timeout", StringComparison.Ordinal)) == retry + 1);
        }

        // Extra frames would let a fifth request show itself.
        m_net.Host.Host.StepFrames(10);
        Assert.Equal(4, m_net.Server.CountRequests("/json/"));
        Assert.Equal(3, m_appHost.Started);
        Assert.Equal("BR", Mgr.GetCountryCode());
        Assert.Contains(m_net.Log.Entries, e => e.Text == "GetCountryCode sim card:BR");
    }

    [Theory]
    [InlineData(Fault.ErrorStatus)]
    [InlineData(Fault.MalformedJson)]
    [InlineData(Fault.WrongShape)]
    [InlineData(Fault.WrongContentType)]
    [InlineData(Fault.HugeBody)]
    [InlineData(Fault.Truncated)]
    public void ABadReplyIsNotSavedAndIsRetried(Fault fault)
    {
        m_net.Server.GeoFault = fault;
        m_net.Run(Mgr.Init());
        // One request from Init plus three retries. These faults need no clock movement, since the
        // reply itself is what fails.
        m_net.Pump(() => m_net.Server.CountRequests("/json/") == 4);
        m_net.Host.Host.StepFrames(10);

        Assert.Equal(string.Empty, Application.Settings.GetString(LocationMgr.m_IpInfoKey));
        Assert.Null(Mgr.ipInfo);
        Assert.Equal(3, m_appHost.Started);
    }

    [Fact]
    public void AFailedLookupStatusIsNotSavedAndIsRetriedUntilOneWorks()
    {
        m_net.Server.GeoStatus = "fail";
        m_net.Run(Mgr.Init());
        m_net.Pump(() => m_net.Server.CountRequests("/json/") == 2);
        m_net.Server.GeoStatus = "success";
        m_net.Pump(() => Mgr.ipInfo is not null);
        m_net.Host.Host.StepFrames(10);

        Assert.Contains("\"status\":\"success\"", Application.Settings.GetString(LocationMgr.m_IpInfoKey), StringComparison.Ordinal);
        // The second request may be answered before or after the status changes, so success comes
        // with either the second or the third.
        Assert.InRange(m_net.Server.CountRequests("/json/"), 2, 3);
    }

    [Fact]
    public void WithNoHostConfiguredTheServiceIsOffWithOneInformationLineAndNoRetry()
    {
        // An empty host turns the lookup off. Init then finishes within a single frame and reports
        // it as information, not as an error.
        NetConfig.SetOverride("geoHost", string.Empty);
        Routine init = m_net.Start(Mgr.Init());
        m_net.Host.Host.Step();
        Assert.True(init.IsDone);
        m_net.Host.Host.StepFrames(10);

        Assert.Empty(m_net.Server.Requests);
        Assert.Equal(0, m_appHost.Started);
        Assert.DoesNotContain(m_net.Log.Errors, e => e.Contains("location", StringComparison.Ordinal));
        Assert.Equal("location lookup off: no geolocation host configured", Assert.Single(m_net.Log.Texts(LogKind.Info), l => l.Contains("location", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailureBeforeInitStartsNoRetry()
    {
        m_net.Server.GeoFault = Fault.ErrorStatus;
        // Called without Init, so the failure stays a single attempt: retries belong to the
        // start-up path.
        m_net.Run(Mgr.GetLocation(5));
        m_net.Host.Host.StepFrames(5);
        Assert.Equal(1, m_net.Server.CountRequests("/json/"));
        Assert.Equal(0, m_appHost.Started);
    }

    [Theory]
    [InlineData(AllLanguage.Vietnamese, AllLanguage.English)]
    [InlineData(AllLanguage.Malaysia, AllLanguage.English)]
    [InlineData(AllLanguage.German, AllLanguage.German)]
    [InlineData(AllLanguage.Japanese, AllLanguage.Japanese)]
    public void InitKeepsOnlyTheGamesLanguages(AllLanguage start, AllLanguage after)
    {
        // The saved location keeps the network out of this test, leaving only the language rule.
        // Vietnamese and Malaysia fall back to English, while German and Japanese stay.
        Application.Settings.SetString(LocationMgr.m_IpInfoKey, SavedSpain);
        I18NMgr.S.language = start;
        m_net.Run(Mgr.Init());
        Assert.Equal(after, I18NMgr.S.language);
    }

    [Theory]
    [InlineData(AllLanguage.Portuguese, "Pt")]
    [InlineData(AllLanguage.Spanish, "Es")]
    [InlineData(AllLanguage.Indonesian, "In")]
    [InlineData(AllLanguage.French, "Fr")]
    [InlineData(AllLanguage.German, "En")]
    public void LanguageFlags(AllLanguage language, string flag)
    {
        I18NMgr.S.language = language;
        // Joining the names of all the flags that are set also catches two being true at once,
        // which would give "EsEn", for example. German has no flag of its own here and counts as
        // English.
        string set = string.Concat(
            LocationMgr.IsPt ? "Pt" : string.Empty,
            LocationMgr.IsEs ? "Es" : string.Empty,
            LocationMgr.IsIn ? "In" : string.Empty,
            LocationMgr.IsFr ? "Fr" : string.Empty,
            LocationMgr.IsEn ? "En" : string.Empty);
        Assert.Equal(flag, set);
    }

    [Fact]
    public void WithoutALocationTheCountryComesFromTheResources()
    {
        // The SIM country is empty from the constructor and Init has not run, so the device's
        // country is the remaining source.
        DesktopDevice.Current.Country = "FR";
        Assert.Equal("FR", Mgr.GetCountryCode());
        Assert.Equal("FR", Mgr.InitDefaultIpInfo().countryCode);
        Assert.Contains(m_net.Log.Entries, e => e.Text == "location default info:FR");
        // The default is handed to the caller but not stored, so it cannot pass for a real lookup
        // result.
        Assert.Null(Mgr.ipInfo);
    }

    [Fact]
    public void FuzzedRepliesNeverThrow()
    {
        byte[][] samples =
        [
            Encoding.UTF8.GetBytes("{\"city\":\"Berlin\",\"country\":\"Germany\",\"countryCode\":\"DE\",\"query\":\"1.2.3.4\",\"region\":\"BE\",\"status\":\"success\",\"timezone\":\"Europe/Berlin\"}"),
            Encoding.UTF8.GetBytes("{\"status\":\"fail\",\"message\":\"reserved range\"}"),
        ];
        // Decoding replaces invalid bytes instead of throwing, so an exception here would come
        // from Parse.
        Fuzz.Run(samples, 3000, 7151, bytes => LocationMgr.Parse(Encoding.UTF8.GetString(bytes)));
    }
}
