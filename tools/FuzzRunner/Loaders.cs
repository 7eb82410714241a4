using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using Engine.Scene;
using Engine.Templates;
using Engine.Typography;
using Engine.UI;
using LevelTool.Sources;
using MainGame;
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework;
using VarnokFramework.Net;
using VarnokFramework.Res;
using VarnokFramework.Utils;

namespace FuzzRunner;

/// <summary>Every loader of outside data, with its real samples and its documented errors.</summary>
public static class Loaders
{
    private const string CIPHER_KEY = "crosspixels";
    private const string CIPHER_IV = "gridsquares";
    private const string LONG_KEY = "a key of thirty-two characters!!";
    private const string ECB_IV = "sixteen  bytes!!";
    private const string DES_KEY = "eightkey";
    private const string DES_IV = "eight iv";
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
    ];

    public static FuzzLoader? Find(string name) => All.FirstOrDefault(l => l.Name == name);

    private static List<byte[]> RemoteTableSamples(Workspace ws) =>
        [.. Directory.GetFiles(ws.RepositoryFile("assets", "export_bundles"), ProjectPathConfig.assetsBundleConfigFile, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    private static void LoadRemoteTable(Workspace ws, byte[] input)
    {
        var package = new ResPackage("ui", ProjectPathConfig.assetsBundleRootFolder);
        string file = Path.Combine(ws.DataDir, "remote-table.bin");
        File.WriteAllBytes(file, input);
        foreach (ABUnit unit in ResPackageHandler.ReadRemoteTable(package, file, new AssetDataTable()) ?? [])
        {
            if (ResPackageHandler.CachePath(package, unit.abName ?? string.Empty) is null)
            {
                throw new InvalidOperationException("listed an archive outside the cache: " + unit.abName);
            }
        }
    }

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static List<byte[]> Files(string folder, string pattern) =>
        [.. Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    private static List<byte[]> SaveSamples(Workspace ws)
    {
        string path = Path.Combine(ws.DataDir, "sample.save");
        List<byte[]> saves = [];
        foreach (object record in new object[]
        {
            new GameData(),
            new GameData { HasSaveData = true, Health = 1, HintNums = 0, GameState = """{"SaveState":[{"Line":[1,0,1,0,0]},{"Line":[0,0,0,0,1]}]}""" },
            new UserData { CurrentLevel = 42 },
        })
        {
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
        string path = new DataClassHandler<GameData>().dataFilePath;
        foreach (byte[] file in new[] { input, Bytes(EncryptUtil.AesStr(Text(input), SaveDataConfig.aesKey, SaveDataConfig.aesIV)) })
        {
            _ = SerializeHelper.DeserializeJson<UserData>(new MemoryStream(file), true);
            File.WriteAllBytes(path, file);
            var handler = new DataClassHandler<GameData>();
            handler.Load();
            if (handler.data is null)
            {
                throw new InvalidOperationException("a load left no record");
            }

            RemoveKeptAside(path);
        }
    }

    private static List<byte[]> NrbfGraphs(Workspace ws)
    {
        NrbfSamples.Register();
        string path = Path.Combine(ws.DataDir, "sample.bin");
        List<byte[]> graphs = [];
        foreach (object graph in NrbfSamples.Graphs())
        {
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
        LevelConfigs configs = LevelJson.ReadConfigs(asset, "AllConfigs") ?? throw new InvalidDataException("the shipped level asset does not read");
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
        LevelConfigs? configs = LevelJson.ReadConfigs(text, "AllConfigs");
        foreach (LevelConfig level in configs?.AllLevels ?? [])
        {
            // What the reader promises: lists safe to index, and a shape check that answers.
            _ = level.Answer.Sum(l => l.Line.Count) + level.State.Sum(l => l.Line.Count);
            _ = level.FindShapeFault();
        }

        SaveStateData? state = LevelJson.ReadSaveState(text, "GameState");
        _ = state?.SaveState.Sum(l => l.Line.Count);
    }

    private static void LoadLevelSource(Workspace ws, byte[] input)
    {
        LevelSource? level = LevelSourceReader.Read("fuzz.txt", Text(input), out SourceFault? fault);
        if ((level is null) == (fault is null))
        {
            throw new InvalidOperationException("a source read gave both a level and a fault, or neither");
        }
    }

    private static void LoadSettings(Workspace ws, byte[] input)
    {
        string path = Path.Combine(ws.DataDir, "settings.json");
        File.WriteAllBytes(path, input);
        SettingsSamples.Read(new SettingsStore(path));
        RemoveKeptAside(path);
    }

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
        Expect(() => EncryptUtil.UnAesStr(text, CIPHER_KEY, CIPHER_IV), typeof(CryptographicException), typeof(FormatException));
        Expect(() => EncryptUtil.UnAesByte(input, LONG_KEY, CIPHER_IV), typeof(CryptographicException));
        Expect(() => EncryptUtil.UnAesStr_EPHU(text, CIPHER_KEY, ECB_IV), typeof(CryptographicException));
        Expect(() => EncryptUtil.UnBase64(text), typeof(FormatException));
        Expect(() => EncryptUtil.Base64Decrypt(text), typeof(FormatException));
        _ = EncryptUtil.UnDes(text, DES_KEY, DES_IV);
        _ = EncryptUtil.StrToHexByte(text);
        _ = EncryptUtil.Str2Bytes(text);
    }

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
        root.Destroy();
        return [Bytes(captured), Bytes(DOCUMENTED_TEMPLATE)];
    }

    private static void RemoveKeptAside(string path)
    {
        foreach (string kept in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"))
        {
            File.Delete(kept);
        }
    }
}
