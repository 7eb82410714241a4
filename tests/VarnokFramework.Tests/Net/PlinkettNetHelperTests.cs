/*
 * Checks the signing of server addresses, the AES text cipher, the hex reader, and the server time
 * request with its retries. The text helpers are called directly, while the time request runs as a
 * routine against the local server of NetWorld. Signing depends on static state: the constructor
 * freezes the time stamp clock, clears the retry count and fixes the app version, and Dispose puts
 * the system clock back. That clock is separate from the manual one that NetWorld uses for
 * time-outs.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DevServer;
using MainGame;
using Nonogram.Testing;
using VarnokFramework.Config;
using VarnokFramework.Net;

namespace VarnokFramework.Tests.Net;

public sealed class PlinkettNetHelperTests : IDisposable
{
    private const string Key = "ABCDEFGHIJKLMNO";
    /// <summary>
    /// Sixteen ASCII characters are sixteen bytes in UTF-8, which makes an AES-128 key; the vector
    /// below has the same length because it must fill one AES block.
    /// </summary>
    private const string CipherKey = "Abcdefgh12345678";
    private const string CipherIv = "0123456789abcdef";
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, 890, TimeSpan.Zero);

    private readonly NetWorld m_net = new();

    /// <summary>
    /// The retry count is static, so without the reset a test that used up its requests would leave
    /// none for the next. The NetWorld field is initialized before this body runs, so the server
    /// and its overrides are already in place.
    /// </summary>
    public PlinkettNetHelperTests()
    {
        PlinkettNetHelper.timeStampClock = new FixedClock(Now);
        PlinkettNetHelper.ResetServerTimeRetries();
        NetConfig.appVersion = "1.2.3";
    }

    public void Dispose()
    {
        PlinkettNetHelper.timeStampClock = TimeProvider.System;
        m_net.Dispose();
    }

    [Fact]
    public void TheSignatureCoversTheSortedPairsAndTheAddressKeepsTheirOrder()
    {
        string url = PlinkettNetHelper.GetRequestUrl("/user/info", [new("b", "2"), new("a", "1")], Key);

        string stamp = Now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        // The signed text holds the pairs sorted by name (a, app_ver, b, timestamp), joined with
        // "&", and the key follows directly without a separator. The address instead starts with
        // timestamp and app_ver and then keeps the caller's order, b before a.
        string expectedSign = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"a=1&app_ver=1.2.3&b=2&timestamp={stamp}" + Key)));
        Assert.Equal($"{m_net.Server.BaseUrl}/user/info?timestamp={stamp}&app_ver=1.2.3&b=2&a=1&sign={expectedSign}/", url);
        Assert.Contains(m_net.Log.Entries, e => e.Text == $"sign:a=1&app_ver=1.2.3&b=2&timestamp={stamp}");
        // The logged text is the signed one without the key at its end.
        Assert.DoesNotContain(m_net.Log.Entries, e => e.Text.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void ValuesGoIntoBothTextsUnchanged()
    {
        string url = PlinkettNetHelper.GetRequestUrl("/x", [new("q", "a&b c")], Key);
        string stamp = Now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        // The "&" and the blank inside the value are escaped neither in the signed text nor in the
        // address, so both carry the same characters.
        string expectedSign = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"app_ver=1.2.3&q=a&b c&timestamp={stamp}" + Key)));
        Assert.EndsWith($"&q=a&b c&sign={expectedSign}/", url, StringComparison.Ordinal);
    }

    /// <summary>
    /// The helper adds its own timestamp, so a caller's parameter of that name would be a
    /// duplicate.
    /// </summary>
    [Fact]
    public void ARepeatedReservedParameterIsTheCallersError() =>
        Assert.Throws<ArgumentException>(() => PlinkettNetHelper.GetRequestUrl("/x", [new("timestamp", "1")], Key));

    /// <summary>
    /// At least one blank is added, up to the next multiple of 16: 15 characters become 16, but 16
    /// become 32, a whole further block.
    /// </summary>
    [Theory]
    [InlineData("", 16)]
    [InlineData("123456789012345", 16)]
    [InlineData("1234567890123456", 32)]
    [InlineData("12345678901234567", 32)]
    public void AddTo16AlwaysAppendsBlanks(string text, int length)
    {
        string padded = PlinkettNetHelper.AddTo16(text);
        Assert.Equal(length, padded.Length);
        Assert.Equal(text, padded.TrimEnd(' '));
    }

    /// <summary>
    /// Decryption hands the text back with its padding blanks, so a caller that wants the bare text
    /// has to trim it. The second text is exactly 16 characters and grows to 32; the third has
    /// characters of two and three UTF-8 bytes, so its byte and character counts differ.
    /// </summary>
    [Theory]
    [InlineData("hello")]
    [InlineData("exactly 16 chars")]
    [InlineData("grüße, 日本語")]
    public void EncryptThenDecryptGivesThePaddedText(string text)
    {
        string cipher = PlinkettNetHelper.EncryptSeverString(text, CipherKey, CipherIv)!;
        Assert.Matches("^[0-9A-F]+$", cipher);
        Assert.Equal(PlinkettNetHelper.AddTo16(text), PlinkettNetHelper.DecryptServerString(cipher, CipherKey, CipherIv));
    }

    [Fact]
    public void TheCipherIsAesCbcWithZeroPadding()
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(CipherKey);
        // "abc" and its 13 blanks make one full block, to which zero padding adds nothing, so the
        // expected text is 32 hex digits. PKCS7 padding would have added a second block.
        byte[] expected = aes.EncryptCbc(Encoding.UTF8.GetBytes(PlinkettNetHelper.AddTo16("abc")), Encoding.UTF8.GetBytes(CipherIv), PaddingMode.Zeros);
        Assert.Equal(Convert.ToHexString(expected), PlinkettNetHelper.EncryptSeverString("abc", CipherKey, CipherIv));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NothingToCipherGivesNull(string? data)
    {
        Assert.Null(PlinkettNetHelper.EncryptSeverString(data, CipherKey, CipherIv));
        Assert.Null(PlinkettNetHelper.DecryptServerString(data, CipherKey, CipherIv));
    }

    /// <summary>
    /// Both letter cases are read and blanks are skipped. In "ABC" the pair AB gives 0xAB, and the
    /// C left over becomes 0x0C, not 0xC0.
    /// </summary>
    [Theory]
    [InlineData("0A 1b", new byte[] { 0x0A, 0x1B })]
    [InlineData("ABC", new byte[] { 0xAB, 0x0C })]
    public void HexTextIgnoresBlanksAndAnOddLastDigitStandsAlone(string hex, byte[] bytes) =>
        Assert.Equal(bytes, PlinkettNetHelper.HexStrToBytes(hex));

    [Fact]
    public void TheServerAcceptsTheClientsSignatureAndItsTimeIsLogged()
    {
        m_net.Server.ServerTime = () => 1_700_000_000_000;
        m_net.Run(PlinkettNetHelper.GetServerTime());

        // The logged time is local, so the expected text is converted in the same way and holds in
        // any time zone.
        string expected = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000).LocalDateTime.ToString(CultureInfo.InvariantCulture);
        Assert.Contains(m_net.Log.Entries, e => e.Text == "server time:" + expected);
        Assert.DoesNotContain(m_net.Log.Errors, e => e.StartsWith("custom web error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("DebugMode", "http://dev.test", "DEVKEY")]
    [InlineData("ReleaseMode", "https://prod.test", "ProdKey")]
    public void TheBuildsModeChoosesTheServerAndItsKeys(string mode, string url, string key)
    {
        string config = Path.Combine(m_net.Host.AssetsDir, "Resources", "Config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "AppConfig.json"), "{\"$config\":\"AppConfig\",\"appMode\":\"" + mode + "\"}");
        AppConfig.LoadInstance();
        // The settings are read before the overrides are set, so the overrides have to reach
        // settings that are already loaded.
        _ = NetConfig.Current;
        NetConfig.SetOverride("m_RemoteUrlTest", "http://dev.test");
        NetConfig.SetOverride("m_RemoteUrl", "https://prod.test");
        NetConfig.SetOverride("m_UrlKeyTest", "DEVKEY");
        NetConfig.SetOverride("m_Urlkey", "ProdKey");
        NetConfig.SetOverride("m_EncryptKeyTest", "DEVKEY");
        NetConfig.SetOverride("m_EncryptKey", "ProdKey");
        Assert.Equal((url, key, key), (PlinkettNetHelper.remoteUrl, PlinkettNetHelper.urlKey, PlinkettNetHelper.encryptKey));
    }

    [Theory]
    [InlineData(Fault.ErrorStatus)]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.Truncated)]
    public void AFailedServerTimeIsAskedAtMostThreeTimesAProcess(Fault fault)
    {
        m_net.Server.GameFault = fault;
        m_net.Run(PlinkettNetHelper.GetServerTime());
        // The first request has ended by now. A retry follows about one second after a failure: at
        // 0.9 seconds the count is unchanged, and at 1.1 the next request goes out. Waiting for
        // its error line matters, because the reply comes from another thread and the next delay
        // starts only after the failure.
        for (int requests = 2; requests <= 3; requests++)
        {
            m_net.Host.Host.Advance(0.9);
            Assert.Equal(requests - 1, m_net.Server.CountRequests("/user/start"));
            m_net.Host.Host.Advance(0.2);
            m_net.Pump(() => m_net.Log.Errors.Count(e => e.StartsWith("custom web error:", StringComparison.Ordinal)) == requests);
        }

        // Three seconds would be ample for a fourth request if one were still allowed.
        m_net.Host.Host.Advance(3);
        Assert.Equal(3, m_net.Server.CountRequests("/user/start"));
        Assert.Equal(3, PlinkettNetHelper.serverTimeRetryCount);
    }

    [Fact]
    public void AWrongKeyIsRefusedByTheServer()
    {
        // Replaces the key that NetWorld copied from the server, so the two sides now compute
        // different signatures and the server answers 403.
        NetConfig.SetOverride("m_UrlKeyTest", "WRONGKEYWRONGKE");
        m_net.Run(PlinkettNetHelper.GetServerTime());
        Assert.Contains(m_net.Log.Errors, e => e.Contains("403", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the transfer itself succeeds and only its content is unusable, so no retry is due,
    /// unlike after a failed request. The three seconds below would have let one show itself.
    /// </summary>
    [Theory]
    [InlineData(Fault.MalformedJson)]
    [InlineData(Fault.WrongShape)]
    public void AnUnreadableReplyIsDroppedWithoutRetry(Fault fault)
    {
        m_net.Server.GameFault = fault;
        m_net.Run(PlinkettNetHelper.GetServerTime());
        m_net.Host.Host.Advance(3);
        Assert.Equal(1, m_net.Server.CountRequests("/user/start"));
        Assert.DoesNotContain(m_net.Log.Entries, e => e.Text.StartsWith("server time:", StringComparison.Ordinal));
    }

    [Fact]
    public void FuzzedServerRepliesNeverThrow()
    {
        byte[][] samples =
        [
            "{\"code\":0,\"st\":\"1700000000000\",\"message\":\"ok\",\"results\":{\"data_ver\":\"1\"}}"u8.ToArray(),
            "{\"code\":403,\"message\":\"bad sign\"}"u8.ToArray(),
        ];
        // The check is simply that reading returns. Mutated bytes that are not valid UTF-8 become
        // replacement characters in GetString, so the reader gets a string whatever the input.
        Fuzz.Run(samples, 3000, 7101, bytes => PlinkettNetHelper.ReadServerTime(Encoding.UTF8.GetString(bytes)));
    }

    /// <summary>
    /// Gives the same instant on every call, so a test can compute the very time stamp that went
    /// into the address.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
