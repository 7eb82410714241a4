/*
 * Exercises reading and writing records as JSON, plain or encrypted, and as XML, along with the
 * key that the encrypted form uses. The JsonHelper tests work on strings and cover how record
 * types are found through registered contexts. The SerializeHelper tests work on files and streams
 * inside a TestHost, which supplies the data and asset folders. Failures are expected as log lines
 * with a null, false or empty result, so a LogCapture stands beside the calls that fail.
 */
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Data;
using VarnokFramework.Res;
using VarnokFramework.Utils;

namespace VarnokFramework.Tests;

public sealed class SerializeHelperTests
{
    /// <summary>
    /// The defaults differ from zero and null, so a member left at its default can be told from one
    /// that was reset.
    /// </summary>
    public sealed class Settings
    {
        public int Volume = 5;
        public string Name = "default";
        public List<int> Marks = [];
    }

    /// <summary>
    /// Adds one field to what IDataClass brings, so that the handling of the inherited isDirty can
    /// be seen.
    /// </summary>
    public sealed class Saved : IDataClass
    {
        public int Value;

        public override void InitWithDefaultData() => Value = 0;

        public override void RefreshDataByDay()
        {
        }

        public override void OnDataLoadFinish()
        {
        }
    }

    [Fact]
    public void Json_reads_fields_by_name_ignoring_unknown_and_keeping_missing_defaults()
    {
        // Name is absent and keeps "default", while the nested object under Unknown has to be
        // skipped whole for Volume after it to be read.
        Settings? read = JsonHelper.ToObject<Settings>("{\"Marks\":[1,2],\"Unknown\":{\"a\":1},\"Volume\":9}");
        Assert.NotNull(read);
        Assert.Equal(9, read.Volume);
        Assert.Equal("default", read.Name);
        Assert.Equal([1, 2], read.Marks);
        // The text is compared exactly: members in declaration order, no spaces. Reordering the
        // fields of Settings breaks this and the same check further down.
        Assert.Equal("{\"Volume\":5,\"Name\":\"default\",\"Marks\":[]}", JsonHelper.ToJson(new Settings()));
    }

    /// <summary>A record type that no registered context knows.</summary>
    public sealed class Unregistered
    {
        public int A;
    }

    /// <summary>A record type whose context is registered to be made at the next use of JSON.</summary>
    public sealed class LateRegistered
    {
        public int B;
    }

    [Fact]
    public void A_context_registered_to_be_made_later_is_made_once_at_the_next_use_and_its_types_are_found()
    {
        // JSON is used once before the registration, so the test also covers adding a context
        // after serialization has already been in use.
        Assert.Equal("{\"Volume\":5,\"Name\":\"default\",\"Marks\":[]}", JsonHelper.ToJson(new Settings()));
        int made = 0;
        JsonHelper.AddTypeInfoResolver(() =>
        {
            made++;
            return LateRegisteredJson.Default;
        });
        // Registering only stores the factory; it runs when JSON is next used.
        Assert.Equal(0, made);

        Assert.Equal("{\"B\":3}", JsonHelper.ToJson(new LateRegistered { B = 3 }));
        Assert.Equal(4, JsonHelper.ToObject<LateRegistered>("{\"B\":4}")!.B);
        // Types known before the addition still resolve, and this third use does not run the
        // factory again.
        Assert.Equal(9, JsonHelper.ToObject<Settings>("{\"Volume\":9}")!.Volume);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_type_no_registered_context_knows_is_logged_and_read_only_through_its_own_type_information()
    {
        using var log = new LogCapture();
        // An unknown type gives an empty string when written and null when read, with one error
        // for each call, hence the two counted below.
        Assert.Equal(string.Empty, JsonHelper.ToJson(new Unregistered { A = 1 }));
        Assert.Null(JsonHelper.ToObject<Unregistered>("{\"A\":1}"));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Unregistered is not a registered JSON record type", StringComparison.Ordinal)));

        // Handing over the type information skips the lookup among registered contexts, so the
        // same type now works. The unknown member B is ignored here as well.
        Assert.Equal("{\"A\":7}", JsonHelper.ToJson(new Unregistered { A = 7 }, UnregisteredJson.Default.Unregistered));
        Assert.Equal(7, JsonHelper.ToObject("{\"A\":7,\"B\":2}", UnregisteredJson.Default.Unregistered)!.A);
    }

    [Fact]
    public void Data_classes_write_isDirty_and_ignore_it_when_read()
    {
        var record = new Saved { Value = 4 };
        // The flag is set so that true lands in the text; reading it back as false then proves
        // that it was ignored and not merely absent.
        record.SetDataDirty();
        string json = JsonHelper.ToJson(record);
        Assert.Contains("\"isDirty\":true", json, StringComparison.Ordinal);
        Saved read = JsonHelper.ToObject<Saved>(json)!;
        Assert.Equal(4, read.Value);
        Assert.False(read.isDirty);
    }

    [Fact]
    public void Json_that_does_not_parse_is_logged_and_absent()
    {
        using var log = new LogCapture();
        // The text stops after the colon, so the parser fails in mid-value. The error is logged
        // and null comes back.
        Assert.Null(JsonHelper.ToObject<Settings>("{\"Volume\":"));
        Assert.StartsWith("json to obj error :", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Json_files_round_trip_plain_and_encrypted()
    {
        using var t = new TestHost();
        string plain = Path.Combine(t.DataDir, "plain.json");
        string secret = Path.Combine(t.DataDir, "secret");
        // The name is not ASCII, so writing and reading must agree on the encoding for the round
        // trip to hold.
        var value = new Settings { Volume = 2, Name = "ü" };

        Assert.True(SerializeHelper.SerializeJson(plain, value, false));
        Assert.True(SerializeHelper.SerializeJson(secret, value, true));
        Assert.StartsWith("{", File.ReadAllText(plain), StringComparison.Ordinal);
        // Encryption only wraps the JSON: decrypting the second file gives exactly the text of the
        // first.
        Assert.Equal(File.ReadAllText(plain), EncryptUtil.UnAesStr(File.ReadAllText(secret), SaveDataConfig.aesKey, SaveDataConfig.aesIV));
        Assert.Equal("ü", SerializeHelper.DeserializeJson<Settings>(secret, true)!.Name);
        Assert.Equal(2, SerializeHelper.DeserializeJson<Settings>(new MemoryStream(Encoding.UTF8.GetBytes(File.ReadAllText(plain))), false)!.Volume);
        // A file that does not exist yields null, not an exception.
        Assert.Null(SerializeHelper.DeserializeJson<Settings>(Path.Combine(t.DataDir, "missing"), true));
    }

    [Fact]
    public void Relative_paths_are_read_through_the_file_manager()
    {
        using var t = new TestHost();
        using FileMgr files = FileMgr.ResetInstance();
        // The relative name is resolved under this folder by the file manager, which is why one
        // has to be set up after the host.
        File.WriteAllText(PathHelper.persistentDataPath4Res + "conf.json", "{\"Volume\":8}");
        Assert.Equal(8, SerializeHelper.DeserializeJsonRelativePath<Settings>("conf.json", false)!.Volume);
    }

    [Fact]
    public void Bad_arguments_and_unreadable_files_are_warned_about_not_thrown()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string bad = Path.Combine(t.DataDir, "bad");
        // Plain text that is later read with the encrypted flag set, so the failure comes from
        // content that was never encrypted.
        File.WriteAllText(bad, "garbage");

        Assert.False(SerializeHelper.SerializeJson("", new Settings(), false));
        Assert.False(SerializeHelper.SerializeJson(bad, null, false));
        Assert.Null(SerializeHelper.DeserializeJson<Settings>("", false));
        Assert.Null(SerializeHelper.DeserializeJson<Settings>((Stream?)null, false));
        Assert.Null(SerializeHelper.DeserializeJson<Settings>(bad, true));
        Assert.Null(SerializeHelper.DeserializeJson<Settings>(new MemoryStream(), false));

        // Six calls leave five warnings, so at least one of them gives its result without any. The
        // order is compared too.
        Assert.Equal(
            ["SerializeJson Without Valid Path.", "SerializeJson obj is Null.", "DeserializeJson Without Valid Path.", "DeserializeJson Failed!", "DeserializeJson Failed!"],
            log.Texts(Engine.Diagnostics.LogKind.Warning));
    }

    [Fact]
    public void Xml_files_round_trip()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "s.xml");
        // The list is filled, so the round trip covers a collection as well as a simple field.
        Assert.True(SerializeHelper.SerializeXML(path, new Settings { Volume = 3, Marks = [4] }));
        Settings read = SerializeHelper.DeserializeXML<Settings>(path)!;
        Assert.Equal(3, read.Volume);
        Assert.Equal([4], read.Marks);
    }

    [Fact]
    public void The_save_key_comes_from_the_configuration_resource_when_one_is_given()
    {
        using var t = new TestHost();
        string config = Path.Combine(t.AssetsDir, "Resources", "Config");
        Directory.CreateDirectory(config);
        // Written before the key is first read. Both values have twelve characters, above the
        // minimum of ten bytes.
        File.WriteAllText(Path.Combine(config, "SaveDataConfig.json"), "{\"aesKey\":\"buildownkey1\",\"aesIV\":\"buildowniv12\"}");
        Assert.Equal("buildownkey1", SaveDataConfig.aesKey);
        Assert.Equal("buildowniv12", SaveDataConfig.aesIV);
    }

    [Fact]
    public void A_save_key_too_short_for_the_cipher_is_refused_with_a_log_line()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string config = Path.Combine(t.AssetsDir, "Resources", "Config");
        Directory.CreateDirectory(config);
        // Nine bytes, one below the minimum, so the whole file is refused and the built-in key is
        // used.
        File.WriteAllText(Path.Combine(config, "SaveDataConfig.json"), "{\"aesKey\":\"ninechars\"}");
        Assert.Equal("crosspixels", SaveDataConfig.aesKey);
        Assert.Contains("SaveDataConfig", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
