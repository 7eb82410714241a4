/*
 * Checks the loader for loose files in the built-in resources folder: how it picks a kind for a
 * file, how it caches and unloads assets, and how it refuses bad configurations. HostWith writes
 * the files a test needs and returns a host, and BuiltinAssets.For then gives the loader for that
 * host's world. Files are written with their extension but asked for without it. The last tests
 * cover shader lookup by name and the PNG header reader.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Drawing;
using Engine.Requests;
using Engine.Templates;
using Engine.Tests.UI;
using Nonogram.Testing;

namespace Engine.Tests.Assets;

public sealed class BuiltinAssetsTests
{
    /// <summary>
    /// Several files here name "TestConfig" or "OtherConfig", which must be registered before a
    /// load can turn them into objects.
    /// </summary>
    static BuiltinAssetsTests() => TestConfigJson.RegisterAll();

    /// <summary>
    /// Creates a host and writes each file below its built-in folder, making subfolders as needed.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static TestHost HostWith(params (string Path, byte[] Bytes)[] files)
    {
        var t = new TestHost();
        foreach ((string path, byte[] bytes) in files)
        {
            string full = Path.Combine(t.Folders.BuiltinResources, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        return t;
    }

    [Fact]
    public void AFileLoadsInTheKindItsExtensionAndContentSuggest()
    {
        using var t = HostWith(
            ("AllConfigs.json", AssetFixtures.Utf8("""{"levels":[1,2]}""")),
            ("Config/AppConfig.json", AssetFixtures.Utf8("""{"$config":"TestConfig","MaxLv":150,"Mode":"release"}""")),
            ("UI/Tile.json", AssetFixtures.Utf8("""{"name":"Tile","components":[{"type":"RectTransform"}]}""")),
            ("UI/heart.png", AssetFixtures.Png(5, 6)),
            ("Sound/click.ogg", AssetFixtures.Ogg),
            ("Data/blob.bin", [1, 2, 3]));
        // The three JSON files differ only in content: "$config" makes a configuration,
        // "components" a template, and neither leaves plain text. An extension with no kind of its
        // own, such as .bin, is still reachable as a TextAsset holding the raw bytes.
        BuiltinAssets assets = BuiltinAssets.For(t.World);

        Assert.Equal("""{"levels":[1,2]}""", Assert.IsType<TextAsset>(assets.Load("AllConfigs")).Text);
        Assert.Equal(new TestConfig(150, "release"), assets.Load("Config/AppConfig"));
        Assert.Equal(new TestConfig(150, "release"), assets.Load<TestConfig>("Config/AppConfig"));
        // A configuration of another type gives null, as it does for archives.
        Assert.Null(assets.Load<OtherConfig>("Config/AppConfig"));
        Assert.Equal("Tile", Assert.IsType<Template>(assets.Load("UI/Tile")).RootName);
        // The loader and the asset cache must share one object per image. An untyped load of a PNG
        // gives the texture, and the sprite has to be asked for by type.
        Assert.Same(AssetCache.For(t.World).Texture("UI/heart"), assets.Load("UI/heart"));
        Assert.Same(AssetCache.For(t.World).Sprite("UI/heart"), assets.Load<Sprite>("UI/heart"));
        Assert.Equal(0.25f, Assert.IsType<AudioClip>(assets.Load("Sound/click")).Length);
        Assert.Equal([1, 2, 3], assets.Load<TextAsset>("Data/blob")!.Bytes);
        Assert.Null(assets.Load("Missing"));
    }

    [Fact]
    public void AnAsynchronousLoadCompletesWithTheSameAssetAsTheSynchronousOne()
    {
        using var t = HostWith(("AllConfigs.json", AssetFixtures.Utf8("[]")), ("Sound/click.wav", AssetFixtures.Wav(800)));
        BuiltinAssets assets = BuiltinAssets.For(t.World);
        int completions = 0;

        AssetLoadRequest clip = assets.LoadAsync("Sound/click");
        AssetLoadRequest missing = assets.LoadAsync("Nothing", typeof(TextAsset));
        clip.Completed += _ => completions++;
        // The request cannot be done before a frame is stepped, so a handler added right after the
        // call still sees the completion.
        Assert.False(clip.IsDone);
        AssetFixtures.StepUntil(t.Host, () => clip.IsDone && missing.IsDone);

        Assert.Equal(1, completions);
        Assert.True(clip.IsSuccess);
        // The synchronous load afterwards returns the object the request produced, so both ways
        // use one cache.
        Assert.Same(assets.Load("Sound/click"), clip.Asset);
        Assert.Equal(0.1f, clip.GetAsset<AudioClip>()!.Length);
        Assert.Null(missing.Asset);
        Assert.NotNull(missing.Error);
        // A handler added after completion is called at once, which raises the count from 1 to 2
        // without another frame.
        clip.Completed += _ => completions++;
        Assert.Equal(2, completions);
    }

    [Fact]
    public void UnloadingAnAssetDisposesItAndTheNextLoadReadsItAgain()
    {
        using var t = HostWith(("UI/heart.png", AssetFixtures.Png(5, 6)), ("Sound/click.wav", AssetFixtures.Wav(800)));
        BuiltinAssets assets = BuiltinAssets.For(t.World);
        Texture texture = assets.Load<Texture>("UI/heart")!;
        AudioClip clip = assets.Load<AudioClip>("Sound/click")!;

        Assert.True(assets.UnloadAsset(texture));
        Assert.True(assets.UnloadAsset(clip));
        // An object the loader never handed out is refused with false rather than an exception.
        Assert.False(assets.UnloadAsset(new object()));

        Assert.True(texture.IsDisposed);
        Assert.True(clip.IsDisposed);
        // New instances show that unloading also removed the cached entries; otherwise these loads
        // would return disposed objects.
        Assert.NotSame(texture, assets.Load<Texture>("UI/heart"));
        Assert.NotSame(clip, assets.Load<AudioClip>("Sound/click"));
    }

    [Fact]
    public void AConfigurationFactoryLoadsTheAssetsItNames()
    {
        using var t = HostWith(("Sound/a.wav", AssetFixtures.Wav(800)), ("Sound/Clips.json", AssetFixtures.Utf8("""{"$config":"OtherConfig","clips":["Sound/a","Sound/none"]}""")));

        OtherConfig config = BuiltinAssets.For(t.World).Load<OtherConfig>("Sound/Clips")!;

        // The file names two clips, but "Sound/none" does not exist and is left out of the list.
        // The one that remains is the same object a direct load gives.
        Assert.Same(BuiltinAssets.For(t.World).Load("Sound/a"), Assert.Single(config.Clips));
    }

    /// <summary>
    /// The three cases fail at different steps: a type name nobody registered, a field whose value
    /// has the wrong JSON type, and a "$config" that is not a string.
    /// </summary>
    [Theory]
    [InlineData("""{"$config":"Unknown"}""", "type 'Unknown' is not registered")]
    [InlineData("""{"$config":"TestConfig","MaxLv":"many"}""", "Configuration 'C'")]
    [InlineData("""{"$config":3}""", "naming its type")]
    public void ABadConfigurationIsNullWithOneLine(string json, string fault)
    {
        using var t = HostWith(("C.json", AssetFixtures.Utf8(json)));
        using var log = new LogCapture();

        Assert.Null(BuiltinAssets.For(t.World).Load<TestConfig>("C"));

        Assert.Contains(fault, Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    /// <summary>Top-level member names whose escapes do not decode (lone surrogates), before and after the member that decides the kind.</summary>
    [Theory]
    [InlineData("""{"\uDC00x":0}""", typeof(TextAsset))]
    [InlineData("""{"\uD800\uD800":{}}""", typeof(TextAsset))]
    [InlineData("""{"a":1,"\uD83Dchildren":[1,{"b":2}],"components":[]}""", typeof(Template))]
    [InlineData("""{"$config":"TestConfig","MaxLv":3,"Mode":"m","\uDFFF\u0041":1}""", null)]
    public void AMemberNameThatDoesNotDecodeIsNoneOfTheNamesThatDecideAKind(string json, Type? kind)
    {
        using var t = HostWith(("C.json", AssetFixtures.Utf8(json)));
        using var log = new LogCapture();

        // Loaded without a type, so the guessed kind alone decides what comes back.
        object? asset = BuiltinAssets.For(t.World).Load("C");

        if (kind is null)
        {
            // Read as the configuration it names, which refuses the member with one line.
            Assert.Null(asset);
            Assert.StartsWith("Configuration 'C': ", Assert.Single(log.Errors), StringComparison.Ordinal);
        }
        else
        {
            Assert.IsType(kind, asset);
        }
    }

    [Fact]
    public void MutatedJsonFilesLoadOrAreRefusedWithoutAnErrorEscaping()
    {
        using var t = HostWith();
        using var log = new LogCapture();
        BuiltinAssets assets = BuiltinAssets.For(t.World);
        // Covers each JSON kind the loader tells apart: two configuration types, a template and
        // plain text, plus real files from the assets folder.
        byte[][] samples =
        [
            AssetFixtures.Utf8("""{"$config":"TestConfig","MaxLv":150,"Mode":"release"}"""),
            AssetFixtures.Utf8("""{"$config":"OtherConfig","clips":["Sound/a"]}"""),
            AssetFixtures.Utf8("""{"name":"Tile","components":[{"type":"RectTransform","fields":{"m_sizeDelta":[100,100]}}],"children":[]}"""),
            AssetFixtures.Utf8("""{"levels":[1,2],"name":"x"}"""),
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Config", "AppConfig.json")),
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Config", "NetConfig.json")),
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "UI", "UIRoot.json")),
        ];
        string folder = Directory.CreateDirectory(Path.Combine(t.Folders.BuiltinResources, "Fuzz")).FullName;
        int n = 0;

        // A name of its own per input: a file's guessed kind and its asset are kept by name.
        Fuzz.Run(samples, 1000, seed: 11, bytes =>
        {
            string name = "Fuzz/" + n++;
            // The slice drops the five characters of "Fuzz/", since the folder already ends there:
            // input 0 is written as 0.json and loaded as "Fuzz/0".
            File.WriteAllBytes(Path.Combine(folder, name[5..] + ".json"), bytes);
            // The same file is loaded untyped and then as each configuration type, so damaged
            // input also reaches the typed paths. No exception type is passed to the fuzzer,
            // because a refusal is a null result.
            _ = assets.Load(name);
            _ = assets.Load<TestConfig>(name);
            _ = assets.Load<OtherConfig>(name);
        });
    }

    [Fact]
    public void ShadersAreFoundByName()
    {
        Assert.Equal(Material.CircleWipe, Shader.Find("CircleWipe")!.CreateMaterial().Effect);
        // This check must come before the registration below, which makes "Glow" findable.
        Assert.Null(Shader.Find("Glow"));
        Assert.Same(Shader.Register("Glow"), Shader.Find("Glow"));
    }

    [Fact]
    public void ThePngHeaderReaderSurvivesMutatedInput()
    {
        using var log = new LogCapture();
        // FromPng may return null for a damaged header, hence the conditional call; textures that
        // do load are disposed for each input.
        Fuzz.Run([AssetFixtures.Png(16, 8)], 1000, seed: 3, bytes => Texture.FromPng("fuzz", bytes)?.Dispose());
    }
}
