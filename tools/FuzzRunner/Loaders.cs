/*
 * Pairs each kind of outside data with a way to produce real samples and a way to load one mutated
 * input, so that Program.Run can pick a pair by name. The sample methods run once per run and read
 * repository files or have the game's own writers produce data; the load methods run once per
 * input. A load passes by returning, whatever the result, and fails by letting an undocumented
 * exception out, so the checks here throw InvalidOperationException when a loader breaks a promise
 * without throwing itself. Loads write into the workspace's data folder, or into a throwaway host
 * through OnOwnHost when configuration is kept per host.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Templates;
using Engine.Typography;
using Engine.UI;
using LevelTool.Sources;
using MainGame;
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework.Audio;
using VarnokFramework.Config;
using VarnokFramework.Data;
using VarnokFramework.Localisation;
using VarnokFramework.Net;
using VarnokFramework.Res;
using VarnokFramework.Utils;

namespace FuzzRunner;

/// <summary>Every loader of outside data, with its real samples and its documented errors.</summary>
public static class Loaders
{
    /// <summary>
    /// CipherSamples encrypts with these values and LoadCiphers decrypts with them, so a change
    /// here applies to both. The pairing matters too: a ciphertext made with CIPHER_KEY and ECB_IV
    /// must be read back with that same pair, or even an unmutated sample would stop at the first
    /// decryption error. The lengths of the later ones are deliberate: LONG_KEY has 32 characters,
    /// ECB_IV 16, DES_KEY and DES_IV 8.
    /// </summary>
    private const string CIPHER_KEY = "crosspixels";
    private const string CIPHER_IV = "gridsquares";
    private const string LONG_KEY = "a key of thirty-two characters!!";
    private const string ECB_IV = "sixteen  bytes!!";
    private const string DES_KEY = "eightkey";
    private const string DES_IV = "eight iv";
    /// <summary>
    /// Mixes ASCII with two-byte and three-byte UTF-8 characters, so a member that confuses
    /// characters with bytes gives a wrong result for it. LoadSaveDataConfig compares a round trip
    /// against this text.
    /// </summary>
    private const string PLAIN = "{\"CurrentLevel\":7,\"isDirty\":true} héllo 日本";

    // The example of the template format, with references, a sprite, layers and inactive children.
    private const string DOCUMENTED_TEMPLATE = """
        {
          "name": "Tile",
          "layer": 5,
          "components": [
            { "type": "RectTransform", "fields": { "m_sizeDelta": [100, 100] } },
            { "type": "Image", "fields": { "m_color": "#EAEEF9", "m_sprite": { "asset": "UI/cell", "border": [8, 8, 8, 8] } } },
            { "type": "AlphaGroup", "fields": { "m_alpha": 0.5 } }
          ],
          "children": [
            { "name": "Cross", "components": [ { "type": "RectTransform" }, { "type": "AlphaGroup", "fields": { "m_alpha": 0 } }, { "type": "Image" } ] },
            { "name": "Square", "active": false, "components": [ { "type": "RectTransform" }, { "type": "AlphaGroup" }, { "type": "Image", "fields": { "m_color": [1, 0, 0, 1] } } ] }
          ]
        }
        """;

    /// <summary>
    /// An empty last argument means that any exception leaving Load counts as a failure; "fonts"
    /// alone lets one type through. Names must stay distinct, because lookups take the first match.
    /// The sample functions are stored here and not called, so building the list reads no files and
    /// works outside a repository.
    /// </summary>
    public static IReadOnlyList<FuzzLoader> All { get; } =
    [
        new("saves", "encrypted save files of the game's records (DataClassHandler), mutated as stored and under the cipher", SaveSamples, LoadSave, []),
        new("nrbf", "binary record graphs (SerializeHelper.DeserializeBinary)", NrbfGraphs, (_, input) => SerializeHelper.DeserializeBinary(new MemoryStream(input)), []),
        new("remote-tables", "hot-update tables from the server (ResPackageHandler.ReadRemoteTable): only archives inside the cache are listed", RemoteTableSamples, LoadRemoteTable, []),
        new("levels", "the level asset and saved boards (LevelJson)", LevelSamples, LoadLevels, []),
        new("level-sources", "level source texts (LevelSourceReader)", ws => Files(ws.RepositoryFile("assets", "levels"), "*.txt"), LoadLevelSource, []),
        new("settings", "settings files (SettingsStore)", ws => SettingsSamples.Write(Path.Combine(ws.DataDir, "sample-settings.json")), LoadSettings, []),
        new("ciphers", "ciphertexts through every decrypting member of EncryptUtil", CipherSamples, LoadCiphers, []),
        new("templates", "template JSON (Template.Parse)", TemplateSamples, (ws, input) => Template.Parse("fuzz", Text(input), ws.World), []),
        new("ip-info", "geolocation replies (LocationMgr.Parse)", _ => [Bytes("{\"city\":\"Berlin\",\"countryCode\":\"DE\",\"query\":\"1.2.3.4\",\"status\":\"success\",\"timezone\":\"Europe/Berlin\"}"), Bytes("{\"status\":\"fail\"}")], (_, input) => LocationMgr.Parse(Text(input)), []),
        new("server-time", "game-server replies (PlinkettNetHelper.ReadServerTime)", _ => [Bytes("{\"code\":0,\"st\":\"1700000000000\",\"message\":\"ok\",\"results\":{\"data_ver\":\"1\"}}")], (_, input) => PlinkettNetHelper.ReadServerTime(Text(input)), []),
        new("fonts", "font files (FontMetrics.Parse)", ws => Files(ws.RepositoryFile("assets", "fonts"), "*.otf"), (_, input) => FontMetrics.Parse("fuzz", input), [typeof(InvalidDataException)]),
        new("builtin-json", "built-in JSON resources, their kind guessed and read (BuiltinAssets.Load)", BuiltinJsonSamples, LoadBuiltinJson, []),
        new("app-config", "the application configuration (AppConfig.LoadInstance)", ws => [File.ReadAllBytes(ws.RepositoryFile("assets", "Resources", "Config", "AppConfig.json"))], LoadAppConfig, []),
        new("net-config", "the network settings and their readers (NetConfig.Load)", NetConfigSamples, LoadNetConfig, []),
        new("save-data-config", "the save files' key setting (SaveDataConfig.Read)", _ => [Bytes("{\"aesKey\":\"a build's own key\",\"aesIV\":\"and its own iv!!\"}")], LoadSaveDataConfig, []),
        new("string-tables", "string tables (I18NMgr)", ws => [.. Directory.GetDirectories(ws.RepositoryFile("assets", "Resources", "Localization")).Order(StringComparer.Ordinal).Select(d => File.ReadAllBytes(Path.Combine(d, "strings.json")))], LoadStringTable, []),
        new("package", "the application package and the tables inside it (FileMgr, AssetDataTable.LoadPackageFromFile)", PackageSamples, LoadPackage, []),
    ];

    /// <summary>
    /// Matches the whole name, case included, and gives null when there is none.
    /// </summary>
    public static FuzzLoader? Find(string name) => All.FirstOrDefault(l => l.Name == name);

    /// <summary>
    /// Searches subfolders as well, giving one sample per table found. The ordinal sort fixes the
    /// sample order, which Directory.GetFiles does not promise; without it the same seed could give
    /// different inputs on another machine.
    /// </summary>
    private static List<byte[]> RemoteTableSamples(Workspace ws) =>
        [.. Directory.GetFiles(ws.RepositoryFile("assets", "export_bundles"), ProjectPathConfig.assetsBundleConfigFile, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    private static void LoadRemoteTable(Workspace ws, byte[] input)
    {
        // The package sets which cache folder the listed archives are measured against, so the
        // same object goes to both ReadRemoteTable and CachePath.
        var package = new ResPackage("ui", ProjectPathConfig.assetsBundleRootFolder);
        string file = Path.Combine(ws.DataDir, "remote-table.bin");
        // The reader takes a path, so the input goes through a file that the next input
        // overwrites.
        File.WriteAllBytes(file, input);
        // A null result means the table was refused, which is a valid outcome and leaves nothing
        // to check.
        foreach (ABUnit unit in ResPackageHandler.ReadRemoteTable(package, file, new AssetDataTable()) ?? [])
        {
            // CachePath answers null for a name it will not place in the cache. A unit without a
            // name is tested as the empty string, so it is held to the same rule.
            if (ResPackageHandler.CachePath(package, unit.abName ?? string.Empty) is null)
            {
                // This type is not in the loader's documented list, so it escapes and the input is
                // reported.
                throw new InvalidOperationException("listed an archive outside the cache: " + unit.abName);
            }
        }
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become U+FFFD instead of throwing, so text loaders get a
    /// string for any input. The conversion loses data for such bytes: a lone 0xFF comes back from
    /// Bytes as the three bytes of U+FFFD.
    /// </summary>
    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Looks in the folder itself, not below it, and sorts ordinally so that a seed meets the
    /// samples in the same order on each run.
    /// </summary>
    private static List<byte[]> Files(string folder, string pattern) =>
        [.. Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    /// <summary>
    /// Three records give up to six samples: the encrypted files as the game writes them, then the
    /// plain JSON of each. LoadSave accepts both forms.
    /// </summary>
    private static List<byte[]> SaveSamples(Workspace ws)
    {
        // One scratch file serves all records, so its bytes are collected before the next record
        // overwrites it.
        string path = Path.Combine(ws.DataDir, "sample.save");
        List<byte[]> saves = [];
        foreach (object record in new object[]
        {
            new GameData(),
            new GameData { HasSaveData = true, Health = 1, HintNums = 0, GameState = """{"SaveState":[{"Line":[1,0,1,0,0]},{"Line":[0,0,0,0,1]}]}""" },
            new UserData { CurrentLevel = 42 },
        })
        {
            // A record that could not be written is skipped; reading the file anyway would pick up
            // the previous record's bytes.
            if (SerializeHelper.SerializeJson(path, record, true))
            {
                saves.Add(File.ReadAllBytes(path));
            }
        }

        // The decrypted texts too: encrypted again after mutation, they reach the JSON reader.
        return [.. saves, .. saves.Select(s => Bytes(EncryptUtil.UnAesStr(Text(s), SaveDataConfig.aesKey, SaveDataConfig.aesIV)))];
    }

    private static void LoadSave(Workspace ws, byte[] input)
    {
        // The path is taken from a handler, so the input lands exactly where the handler's Load
        // will look for it.
        string path = new DataClassHandler<GameData>().dataFilePath;
        // Each input is tried twice. As given, it tests damaged ciphertext, most of which fails at
        // decryption; encrypted here with the save key, the mutated text decrypts cleanly and its
        // damage reaches the JSON reader.
        foreach (byte[] file in new[] { input, Bytes(EncryptUtil.AesStr(Text(input), SaveDataConfig.aesKey, SaveDataConfig.aesIV)) })
        {
            // Reads the same bytes straight from a stream as a second record type. The result is
            // dropped, since the sole question is whether an exception escapes.
            _ = SerializeHelper.DeserializeJson<UserData>(new MemoryStream(file), true);
            File.WriteAllBytes(path, file);
            // A new handler per file keeps the record of an earlier input from hiding a failed
            // load.
            var handler = new DataClassHandler<GameData>();
            handler.Load();
            // Load must leave a usable record even for a damaged file, because the check accepts
            // any record except null.
            if (handler.data is null)
            {
                throw new InvalidOperationException("a load left no record");
            }

            // Clears copies set aside beside the save, which would otherwise pile up over a run of
            // many thousand inputs.
            RemoveKeptAside(path);
        }
    }

    private static List<byte[]> NrbfGraphs(Workspace ws)
    {
        // Registration comes before the first graph is built or written.
        NrbfSamples.Register();
        string path = Path.Combine(ws.DataDir, "sample.bin");
        List<byte[]> graphs = [];
        foreach (object graph in NrbfSamples.Graphs())
        {
            // Graphs that the serializer refuses are left out, so the scratch file's older content
            // is not taken for a sample.
            if (SerializeHelper.SerializeBinary(path, graph))
            {
                graphs.Add(File.ReadAllBytes(path));
            }
        }

        return graphs;
    }

    private static List<byte[]> LevelSamples(Workspace ws)
    {
        string asset = File.ReadAllText(ws.RepositoryFile("assets", "Resources", "AllConfigs.json"));
        // Program.Run catches this type while it collects samples and ends with exit code 2, so a
        // broken asset is not counted as a fuzz failure.
        LevelConfigs configs = LevelJson.ReadConfigs(asset, "AllConfigs") ?? throw new InvalidDataException("the shipped level asset does not read");
        // The whole asset comes first, then two small samples for each distinct number of answer
        // lines: a one-level asset and a saved board made from that level's answer. With levels of
        // 5, 5 and 10 lines, the first 5 and the 10 are used, giving 1 + 2 × 2 = 5 samples.
        return
        [
            Bytes(asset),
            .. configs.AllLevels.GroupBy(l => l.Answer.Count).Select(g => g.First()).SelectMany(level => new[]
            {
                Bytes(LevelJson.ToJson(new LevelConfigs { AllLevels = [level] })),
                Bytes(LevelJson.ToJson(new SaveStateData { SaveState = ConfigLine.CopyAll(level.Answer) })),
            }),
        ];
    }

    private static void LoadLevels(Workspace ws, byte[] input)
    {
        string text = Text(input);
        // Both readers get the same text, whichever kind of sample it came from, so each also
        // meets JSON meant for the other. Null is an accepted answer from either.
        LevelConfigs? configs = LevelJson.ReadConfigs(text, "AllConfigs");
        foreach (LevelConfig level in configs?.AllLevels ?? [])
        {
            // What the reader promises: lists safe to index, and a shape check that answers.
            _ = level.Answer.Sum(l => l.Line.Count) + level.State.Sum(l => l.Line.Count);
            // Any answer will do, fault or none; the call must merely return.
            _ = level.FindShapeFault();
        }

        // The sum below touches every line of a board that was read, so a null list inside a
        // non-null state would throw and be reported.
        SaveStateData? state = LevelJson.ReadSaveState(text, "GameState");
        _ = state?.SaveState.Sum(l => l.Line.Count);
    }

    private static void LoadLevelSource(Workspace ws, byte[] input)
    {
        LevelSource? level = LevelSourceReader.Read("fuzz.txt", Text(input), out SourceFault? fault);
        // Exactly one of the two must be set. A level with a null fault compares false with true
        // and passes; both null or both set compare equal and throw.
        if ((level is null) == (fault is null))
        {
            throw new InvalidOperationException("a source read gave both a level and a fault, or neither");
        }
    }

    private static void LoadSettings(Workspace ws, byte[] input)
    {
        string path = Path.Combine(ws.DataDir, "settings.json");
        File.WriteAllBytes(path, input);
        // The store is built after the file is written and is new for each input, so it starts
        // from this input's bytes.
        SettingsSamples.Read(new SettingsStore(path));
        RemoveKeptAside(path);
    }

    /// <summary>
    /// One ciphertext per encoding, each in the form its counterpart in LoadCiphers expects.
    /// AesByte's output stays raw because UnAesByte takes bytes; the others are text and go through
    /// UTF-8.
    /// </summary>
    private static List<byte[]> CipherSamples(Workspace ws) =>
    [
        Bytes(EncryptUtil.AesStr(PLAIN, CIPHER_KEY, CIPHER_IV)),
        EncryptUtil.AesByte(Bytes(PLAIN), LONG_KEY, CIPHER_IV),
        Bytes(EncryptUtil.AesStr_EPHU(PLAIN, CIPHER_KEY, ECB_IV)),
        Bytes(EncryptUtil.Des(PLAIN, DES_KEY, DES_IV)),
        Bytes(EncryptUtil.Base64(PLAIN)),
        Bytes(EncryptUtil.ToHexString(Bytes(PLAIN))),
    ];

    // Every member gets every input: each may throw only what it documents.
    private static void LoadCiphers(Workspace ws, byte[] input)
    {
        string text = Text(input);
        // What counts as documented differs between members, so it is stated per call and the
        // loader's own list stays empty. For example, a FormatException is accepted here but would
        // escape from UnAesByte below.
        Expect(() => EncryptUtil.UnAesStr(text, CIPHER_KEY, CIPHER_IV), typeof(CryptographicException), typeof(FormatException));
        Expect(() => EncryptUtil.UnAesByte(input, LONG_KEY, CIPHER_IV), typeof(CryptographicException));
        Expect(() => EncryptUtil.UnAesStr_EPHU(text, CIPHER_KEY, ECB_IV), typeof(CryptographicException));
        Expect(() => EncryptUtil.UnBase64(text), typeof(FormatException));
        Expect(() => EncryptUtil.Base64Decrypt(text), typeof(FormatException));
        // These three stand outside Expect, so they must return for any text; whatever they throw
        // is reported.
        _ = EncryptUtil.UnDes(text, DES_KEY, DES_IV);
        _ = EncryptUtil.StrToHexByte(text);
        _ = EncryptUtil.Str2Bytes(text);
    }

    /// <summary>
    /// Swallows the listed types, subclasses included, so that the members after this one still get
    /// the input. Any other exception fails the filter and passes through with its stack trace
    /// intact.
    /// </summary>
    private static void Expect(Action call, params Type[] documented)
    {
        try
        {
            call();
        }
        catch (Exception ex) when (documented.Any(t => t.IsInstanceOfType(ex)))
        {
            // Documented for bad input.
        }
    }

    private static List<byte[]> TemplateSamples(Workspace ws)
    {
        // The tree is built in the workspace's world to get a template as Capture writes it, with
        // nesting and several component types, beside the handwritten example.
        var root = new SceneObject("Panel", ws.World);
        root.AddComponent<RectTransform>();
        root.AddComponent<AlphaGroup>();
        root.AddComponent<Image>();
        var label = new SceneObject("Label", ws.World);
        label.SetParent(root);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        var button = new SceneObject("Ok", ws.World);
        button.SetParent(root);
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        string captured = Template.Capture(root).ToJson(ws.World);
        // Comes after the capture, which is by then a plain string, and keeps the sample tree from
        // staying in the world that the later parses use.
        root.Destroy();
        return [Bytes(captured), Bytes(DOCUMENTED_TEMPLATE)];
    }

    /// <summary>
    /// Runs <paramref name="use"/> on a host of its own whose packaged assets hold the given files:
    /// the configuration loaders keep what they read per host, and the repository's own assets
    /// folder must never be written.
    /// </summary>
    private static void OnOwnHost(Workspace ws, Action use, params (string Path, byte[] Bytes)[] files)
    {
        // A new folder per call keeps one input's files away from the next.
        string root = Path.Combine(ws.DataDir, "host-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(root, "assets");
        foreach ((string path, byte[] bytes) in files)
        {
            // Paths are relative to the host's root, not to its assets folder, which is why most
            // callers start theirs with "assets/". The package goes directly into the root.
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        // Needed when no given file lies under the assets folder, as with the package.
        Directory.CreateDirectory(assets);
        try
        {
            // The files are in place before the host starts. The host is disposed at the end of
            // the try block, so it has let go of the folder before the finally block deletes it.
            using var host = new HeadlessHost(AppFolders.UnderDataDir(Path.Combine(root, "data"), assets));
            use();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Holds configurations, UI templates and an audio list together, since the loader under test
    /// has to tell these kinds apart.
    /// </summary>
    private static List<byte[]> BuiltinJsonSamples(Workspace ws) =>
    [
        .. Files(ws.RepositoryFile("assets", "Resources", "Config"), "*.json"),
        File.ReadAllBytes(ws.RepositoryFile("assets", "Resources", "UI", "UIRoot.json")),
        Bytes(DOCUMENTED_TEMPLATE),
        Bytes("{\"$config\":\"AudioClipData\",\"m_AudioClips\":[\"Audio/click\",\"Audio/none\"]}"),
    ];

    private static void LoadBuiltinJson(Workspace ws, byte[] input) => OnOwnHost(ws, () =>
    {
        // Goes through World.Current because ws.World belongs to the workspace's host, which was
        // set up over a different assets folder.
        BuiltinAssets assets = BuiltinAssets.For(World.Current);
        // The first call lets the loader guess the kind; the typed calls then ask for four kinds
        // from the same file, so at least three of them do not match its content. None may throw,
        // and the results are ignored.
        _ = assets.Load("Fuzz");
        _ = assets.Load<AppConfig>("Fuzz");
        _ = assets.Load<NetConfig>("Fuzz");
        _ = assets.Load<AudioClipData>("Fuzz");
        _ = assets.Load<Engine.Templates.Template>("Fuzz");
    }, ("assets/Resources/Fuzz.json", input));

    private static void LoadAppConfig(Workspace ws, byte[] input) =>
        OnOwnHost(ws, () => AppConfig.LoadInstance()?.InitAppConfig(), ("assets/Resources/Config/AppConfig.json", input));

    private static List<byte[]> NetConfigSamples(Workspace ws) =>
    [
        File.ReadAllBytes(ws.RepositoryFile("assets", "Resources", "Config", "NetConfig.json")),
        Bytes("{\"$config\":\"NetConfig\",\"geoHost\":\"https://geo.example\",\"geoKey\":\"Abc123\",\"m_RemoteUrl\":\"https://server.example\",\"m_Urlkey\":\"0123456789abcdefABCDEF0123456789\"}"),
    ];

    // The readers of the settings too, in both modes: a setting that loads must be usable.
    private static void LoadNetConfig(Workspace ws, byte[] input) => OnOwnHost(ws, () =>
    {
        NetConfig.ClearOverrides();
        // The host's AppConfig.json sets appMode to the input's length modulo 2, so an input of
        // 200 bytes runs in mode 0 and one of 201 in mode 1. Tying the mode to the input covers
        // both without a second pass and makes a reported input repeat under the same mode.
        NetConfig loaded = NetConfig.Current;
        string?[] texts = [loaded.geoHost, loaded.geoKey, loaded.m_RemoteUrlTest, loaded.m_RemoteUrl, loaded.m_UrlKeyTest, loaded.m_Urlkey, loaded.m_EncryptKeyTest, loaded.m_EncryptKey, loaded.serverIv, loaded.resWebUrl, loaded.zipWebUrl];
        // Empty strings pass; a null in any text setting fails. A new text setting needs adding to
        // the array above to be covered.
        if (Array.IndexOf(texts, null) >= 0)
        {
            throw new InvalidOperationException("a setting is null");
        }

        // These two build request addresses from the loaded settings, so a value that loads but
        // cannot be used shows up here as an exception.
        _ = LocationMgr.m_QueryUrl;
        _ = PlinkettNetHelper.GetRequestUrl(PlinkettNetHelper.serverTimeApi, null, PlinkettNetHelper.urlKey);
    }, ("assets/Resources/Config/NetConfig.json", input), ("assets/Resources/Config/AppConfig.json", Bytes($"{{\"$config\":\"AppConfig\",\"appMode\":{input.Length % 2}}}")));

    private static void LoadSaveDataConfig(Workspace ws, byte[] input)
    {
        Tuple<string, string> values = SaveDataConfig.Read(Text(input));
        // Whatever the input, even text that is no JSON, Read must return a key and an IV that
        // work. Encrypting and decrypting PLAIN with them proves it, and an exception from either
        // step escapes as well.
        if (EncryptUtil.UnAesStr(EncryptUtil.AesStr(PLAIN, values.Item1, values.Item2), values.Item1, values.Item2) != PLAIN)
        {
            throw new InvalidOperationException("the key read does not decrypt what it encrypted");
        }
    }

    private static void LoadStringTable(Workspace ws, byte[] input) => OnOwnHost(ws, () =>
    {
        // The input serves as the French table, while English is the shipped one. The manager is
        // reset inside the new host so that tables read for an earlier input do not answer for
        // this one.
        I18NMgr mgr = I18NMgr.ResetInstance();
        mgr.Init();
        // Asks for French before it becomes the current language, then again after the switch, so
        // both lookup routes meet the damaged table.
        _ = mgr.GetFormatLanguageStr(AllLanguage.French, "level", 12);
        mgr.ChangeLanguage(AllLanguage.French);
        _ = mgr.GetCurrentLanguageStr("start");
        _ = mgr.GetCurrentLanguageStr("version", 1, 2, 3);
        mgr.ChangeLanguage(AllLanguage.English);
    }, ("assets/Resources/Localization/French/strings.json", input), ("assets/Resources/Localization/English/strings.json", File.ReadAllBytes(ws.RepositoryFile("assets", "Resources", "Localization", "English", "strings.json"))));

    private static List<byte[]> PackageSamples(Workspace ws)
    {
        (string Entry, byte[] Bytes)[] files =
        [
            ("assets/export_bundles/ui/asset_bindle_config.bin", File.ReadAllBytes(ws.RepositoryFile("assets", "export_bundles", "ui", "asset_bindle_config.bin"))),
            ("assets/export_bundles/config/asset_bindle_config.bin", File.ReadAllBytes(ws.RepositoryFile("assets", "export_bundles", "config", "asset_bindle_config.bin"))),
            ("assets/Resources/Config/AppConfig.json", File.ReadAllBytes(ws.RepositoryFile("assets", "Resources", "Config", "AppConfig.json"))),
        ];
        // Builds the same archive twice, stored and compressed. In the stored one a mutation can
        // hit the tables' own bytes directly; in the other it tends to break decompression first.
        return [.. new[] { CompressionLevel.NoCompression, CompressionLevel.Optimal }.Select(level =>
        {
            using var bytes = new MemoryStream();
            // The central directory is written when the archive is disposed, so the bytes are
            // taken after this block; leaveOpen keeps the stream from closing with it.
            using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            {
                zip.CreateEntry("assets/export_bundles/");
                foreach ((string entry, byte[] content) in files)
                {
                    using Stream s = zip.CreateEntry(entry, level).Open();
                    // The entry's stream closes at the end of each pass, which a ZipArchive in
                    // create mode requires before the next entry opens.
                    s.Write(content);
                }
            }

            return bytes.ToArray();
        })];
    }

    // The package is read as the start-up reads it: the tables it lists, then single entries.
    private static void LoadPackage(Workspace ws, byte[] input) => OnOwnHost(ws, () =>
    {
        using FileMgr files = FileMgr.ResetInstance();
        // Filled by the listing call below; a damaged archive may leave it empty. The loop
        // therefore appends a fixed path, so that LoadPackageFromFile runs at least once per
        // input.
        var found = new List<string>();
        files.GetFileInInner("asset_bindle_config.bin", found);
        var table = new AssetDataTable();
        foreach (string path in found.Append(FileMgr.packageFilePath + "/!/assets/export_bundles/ui/asset_bindle_config.bin"))
        {
            table.LoadPackageFromFile(path);
        }

        table.SetI18NRes("EN");
        // Three separate ways to an entry, the last with a lower-case path. A missing entry is a
        // fair answer, so the results are dropped.
        _ = files.ReadSync("export_bundles/config/asset_bindle_config.bin");
        _ = files.ReadSyncInternal("Config/AppConfig.json");
        _ = files.FileExists("config/appconfig.json");
    }, (FileMgr.PACKAGE_FILE_NAME, input));

    private static void RemoveKeptAside(string path)
    {
        // Matches names such as "settings.json.corrupt-1" beside the file and leaves the file
        // itself alone.
        foreach (string kept in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"))
        {
            File.Delete(kept);
        }
    }
}
