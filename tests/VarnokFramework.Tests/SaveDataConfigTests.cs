/*
 * Checks where the key and IV for save files come from: a JSON resource of the build, or the
 * program's built-in pair when that file is absent or unusable. WithConfig writes the file into a
 * fresh test host, and the tests then read SaveDataConfig's static properties against that host.
 * The file has to be written before the first read. A last test feeds mutated text to Read and
 * demands that whatever comes back can decrypt what it encrypted.
 */
using Nonogram.Testing;
using VarnokFramework.Data;
using VarnokFramework.Utils;

namespace VarnokFramework.Tests;

/// <summary>The save files' key setting: a build's own values, and files that cannot give one.</summary>
public sealed class SaveDataConfigTests
{
    /// <summary>
    /// Both values are longer than the ten bytes that the length check asks for: 17 and 16.
    /// </summary>
    private const string OwnKey = "a build's own key";
    private const string OwnIv = "and its own iv!!";

    private static TestHost WithConfig(string text)
    {
        var t = new TestHost();
        string dir = Path.Combine(t.AssetsDir, "Resources", "Config");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "SaveDataConfig.json"), text);
        return t;
    }

    [Fact]
    public void A_build_sets_its_own_key_and_iv_and_without_a_file_the_program_s_own_serve()
    {
        // This host is disposed before the next one is made, so the values read below come from a
        // host without the file.
        using (WithConfig($$"""{ "aesKey": "{{OwnKey}}", "aesIV": "{{OwnIv}}" }"""))
        {
            Assert.Equal((OwnKey, OwnIv), (SaveDataConfig.aesKey, SaveDataConfig.aesIV));
        }

        using var t = new TestHost();
        using var log = new LogCapture();
        Assert.Equal(("crosspixels", "gridsquares"), (SaveDataConfig.aesKey, SaveDataConfig.aesIV));
        // An absent file is a normal case and logs nothing, unlike an unusable one.
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData($$"""{ "aesKey": "{{OwnKey}}", "aesIV": "{{OwnIv}}", "aesKey": "another key of its own" }""", "Duplicate")]
    [InlineData($$"""{ "aesIV": "{{OwnIv}}", "aesKey": "{{OwnKey}}", "aesIV": "{{OwnIv}}" }""", "Duplicate")]
    [InlineData($$"""{ "aesKey": "{{OwnKey}}", "aesIV": "short" }""", "at least 10 bytes")]
    [InlineData($$"""{ "aesKey": 12345678901, "aesIV": "{{OwnIv}}" }""", "")]
    [InlineData($$"""[ "{{OwnKey}}", "{{OwnIv}}" ]""", "")]
    [InlineData($$"""{ "aesKey": "{{OwnKey}}", """, "")]
    public void An_unusable_file_is_logged_once_and_the_program_s_own_key_serves(string text, string reason)
    {
        using TestHost t = WithConfig(text);
        using var log = new LogCapture();

        // Key and IV fall back together. In the row with the IV "short" the key alone would be
        // usable, yet the built-in key is returned too.
        Assert.Equal(("crosspixels", "gridsquares"), (SaveDataConfig.aesKey, SaveDataConfig.aesIV));

        // Two properties were read but one line is logged, so the refusal is reported once and not
        // on each access.
        string line = Assert.Single(log.Errors);
        Assert.StartsWith("Save data config 'Config/SaveDataConfig' is unusable (", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Mutated_files_give_a_key_and_iv_that_encrypt_and_decrypt()
    {
        using var quiet = new LogCapture();
        byte[][] samples =
        [
            System.Text.Encoding.UTF8.GetBytes($$"""{ "aesKey": "{{OwnKey}}", "aesIV": "{{OwnIv}}" }"""),
            """{"aesKey":"crosspixels"}"""u8.ToArray(),
        ];

        Fuzz.Run(samples, 1000, 2203, input =>
        {
            // Decoding turns invalid bytes into replacement characters instead of throwing, so
            // each mutated input reaches Read as some string.
            Tuple<string, string> values = SaveDataConfig.Read(System.Text.Encoding.UTF8.GetString(input));
            string sealedText = EncryptUtil.AesStr("{\"CurrentLevel\":7}", values.Item1, values.Item2);
            if (EncryptUtil.UnAesStr(sealedText, values.Item1, values.Item2) != "{\"CurrentLevel\":7}")
            {
                throw new InvalidOperationException("the key read does not decrypt what it encrypted");
            }
        });
    }
}
