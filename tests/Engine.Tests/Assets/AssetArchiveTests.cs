/*
 * Checks how archives are read from zip files: how asset names are matched, which type each entry
 * loads as, what unloading leaves behind, and how damaged input is refused. WritePanels builds one
 * archive with a template, images, a configuration, a text and a sound, and most tests load it
 * through the synchronous or the asynchronous entry point. Loaded archives can be looked up
 * statically by name, so tests that load one successfully unload it again, usually in a finally
 * block. ZipOf makes raw zips without the archive writer, for contents that break the format's
 * rules.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Drawing;
using Engine.Frame;
using Engine.Requests;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.UI;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.Assets;

public sealed class AssetArchiveTests
{
    /// <summary>
    /// The three children take their sprites from different places: "UI/cell" is in the archive
    /// WritePanels makes, "UI/common" in a dependency, and "heart" only among the built-in files.
    /// Cell uses the object form so that a border can be given along with the asset's name.
    /// </summary>
    private const string Panel = """
        { "name": "MainPanel", "components": [ { "type": "RectTransform" } ],
          "children": [
            { "name": "Cell", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": { "asset": "UI/cell", "border": [2, 2, 2, 2] } } } ] },
            { "name": "Heart", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": "heart" } } ] },
            { "name": "Shared", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "m_sprite": "UI/common" } } ] }
          ] }
        """;

    /// <summary>
    /// The archives hold a configuration whose "$config" is "TestConfig", so the configuration
    /// types are registered before the first test runs.
    /// </summary>
    static AssetArchiveTests() => TestConfigJson.RegisterAll();

    /// <summary>
    /// Writes the standard archive into the host's data folder and returns its path. Slashes in the
    /// archive's name become underscores in the file's name, so "ui/panels" is stored as
    /// ui_panels.zip while its manifest keeps "ui/panels".
    /// </summary>
    private static string WritePanels(TestHost t, string name = "ui/panels", string[]? dependencies = null)
    {
        // "UI/cell" and "UI/Icons/cell" share their last segment on purpose, which makes the bare
        // name "cell" ambiguous. Their sizes differ, 16 by 8 and 4 by 4, so a test can tell which
        // one it was given.
        byte[] zip = AssetFixtures.Archive(name, dependencies ?? [],
            ("MainPanel", AssetKind.Template, "MainPanel.json", AssetFixtures.Utf8(Panel)),
            ("UI/cell", AssetKind.Sprite, "UI/cell.png", AssetFixtures.Png(16, 8)),
            ("UI/Icons/cell", AssetKind.Texture, "UI/Icons/cell.png", AssetFixtures.Png(4, 4)),
            ("Settings", AssetKind.Config, "Settings.json", AssetFixtures.Utf8("""{"$config":"TestConfig","MaxLv":150,"Mode":"debug"}""")),
            ("Notes", AssetKind.Text, "Notes.txt", AssetFixtures.Utf8("\uFEFFhello")),
            ("click", AssetKind.Audio, "click.wav", AssetFixtures.Wav(4000)));
        string path = Path.Combine(t.DataDir, name.Replace('/', '_') + ".zip");
        File.WriteAllBytes(path, zip);
        return path;
    }

    /// <summary>
    /// Names may contain folders, such as "UI/cell.png", so the parent folder is created before the
    /// write.
    /// </summary>
    private static void WriteBuiltin(TestHost t, string name, byte[] bytes)
    {
        string path = Path.Combine(t.Folders.BuiltinResources, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void AnArchiveTemplateFindsItsSpritesInTheArchiveThenItsDependenciesThenTheBuiltIns()
    {
        using var t = new TestHost();
        // A decoy under the same name as the archive's own sprite. If the built-ins were searched
        // first, Cell would come out 99 wide instead of 16.
        WriteBuiltin(t, "UI/cell.png", AssetFixtures.Png(99, 99));
        WriteBuiltin(t, "heart.png", AssetFixtures.Png(3, 3));
        string commonPath = Path.Combine(t.DataDir, "common.zip");
        File.WriteAllBytes(commonPath, AssetFixtures.Archive("ui/common", [], ("UI/common", AssetKind.Sprite, "common.png", AssetFixtures.Png(7, 7))));
        AssetArchive common = AssetArchive.LoadFromFile(commonPath)!;
        // The manifest names "ui/common" as a dependency, and that archive is already loaded when
        // the panel is instantiated. Both stay loaded until the sprites have been checked.
        AssetArchive panels = AssetArchive.LoadFromFile(WritePanels(t, dependencies: ["ui/common"]))!;
        try
        {
            SceneObject panel = panels.LoadAsset<Template>("MainPanel")!.Instantiate();

            Sprite cell = panel.Find("Cell")!.GetComponent<Image>()!.Sprite!;
            Assert.Equal((16, 8), (cell.Texture.Width, cell.Texture.Height));
            Assert.NotNull(cell.Texture.PngBytes);
            Assert.Equal(new System.Numerics.Vector4(2, 2, 2, 2), cell.Border);
            // The sprite wraps the very texture that a direct load returns, so the image exists
            // once however it is asked for.
            Assert.Same(panels.LoadAsset<Texture>("UI/cell"), cell.Texture);
            Assert.Equal(7, panel.Find("Shared")!.GetComponent<Image>()!.Sprite!.Texture.Width);
            Assert.Equal(3, panel.Find("Heart")!.GetComponent<Image>()!.Sprite!.Texture.Width);
        }
        finally
        {
            panels.Unload(true);
            common.Unload(true);
        }
    }

    /// <summary>
    /// "UI/cell.png" matches by entry path. "cell" gives null because two assets end in that
    /// segment, and "Icons/cell" gives null because a partial path is neither a full name nor a
    /// bare last segment.
    /// </summary>
    [Theory]
    [InlineData("MainPanel", "MainPanel")]
    [InlineData("mainpanel", "MainPanel")]
    [InlineData("UI/CELL", "UI/cell")]
    [InlineData("UI/cell.png", "UI/cell")]
    [InlineData("settings", "Settings")]
    [InlineData("cell", null)]
    [InlineData("Icons/cell", null)]
    [InlineData("Missing", null)]
    public void NamesMatchExactlyThenIgnoringCaseThenByEntryPathThenBareWhenUnique(string asked, string? found)
    {
        using var t = new TestHost();
        AssetArchive archive = AssetArchive.LoadFromFile(WritePanels(t))!;
        try
        {
            Assert.Equal(found, archive.Find(asked)?.Name);
        }
        finally
        {
            archive.Unload(true);
        }
    }

    [Fact]
    public void ABareNameFindsTheOnlyAssetWithThatLastSegment()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "a.zip");
        File.WriteAllBytes(path, AssetFixtures.Archive("bare", [], ("UI/Panels/MainPanel", AssetKind.Text, "p.txt", [1])));
        AssetArchive archive = AssetArchive.LoadFromFile(path)!;
        // The archive is unloaded before the search, so this also requires that Find still answers
        // from the manifest's names afterwards. The lookup ignores case as well: "mainpanel" finds
        // "UI/Panels/MainPanel".
        archive.Unload(true);

        Assert.Equal("UI/Panels/MainPanel", archive.Find("mainpanel")?.Name);
    }

    [Fact]
    public void AssetsLoadAsTheTypeAskedForAndAConfigurationOfAnotherTypeIsNull()
    {
        using var t = new TestHost();
        AssetArchive archive = AssetArchive.LoadFromFile(WritePanels(t))!;
        try
        {
            // Without a type argument the entry's kind decides the result, here a configuration.
            // Asking for another configuration type gives null rather than a failed cast.
            Assert.Equal(new TestConfig(150, "debug"), archive.LoadAsset("Settings"));
            Assert.Null(archive.LoadAsset<OtherConfig>("Settings"));
            // The entry starts with a byte order mark, which must not show up in the text.
            Assert.Equal("hello", archive.LoadAsset<TextAsset>("Notes")!.Text);
            // A template can also be read as text, which gives its JSON source.
            Assert.StartsWith("{", archive.LoadAsset<TextAsset>("MainPanel")!.Text, StringComparison.Ordinal);
            // 4000 frames at the fixture's default 8000 Hz last 0.5 seconds.
            Assert.Equal(0.5f, archive.LoadAsset<AudioClip>("click")!.Length);
            Assert.Null(archive.LoadAsset<AudioClip>("Notes"));
            // The typed and the untyped load share one cached sprite, even though the second name
            // differs in case. The next line covers the other direction: an entry of kind Texture
            // can be loaded as a sprite.
            Assert.Same(archive.LoadAsset<Sprite>("UI/cell"), archive.LoadAsset("ui/cell"));
            Assert.Equal(4, archive.LoadAsset<Sprite>("UI/Icons/cell")!.Texture.Width);
        }
        finally
        {
            archive.Unload(true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadingDisposesTheLoadedAssetsOnlyWhenAsked(bool unloadAssets)
    {
        using var t = new TestHost();
        string path = WritePanels(t);
        AssetArchive archive = AssetArchive.LoadFromFile(path)!;
        Texture texture = archive.LoadAsset<Texture>("UI/cell")!;
        AudioClip clip = archive.LoadAsset<AudioClip>("click")!;
        // Capturing starts after the successful loads, so the single error expected below belongs
        // to the unload and the calls that follow it.
        using var log = new LogCapture();

        archive.Unload(unloadAssets);

        Assert.Equal(unloadAssets, texture.IsDisposed);
        Assert.Equal(unloadAssets, clip.IsDisposed);
        // Whatever the flag says, the archive loses its registered name and can no longer load
        // assets. The flag decides only whether assets already handed out are disposed.
        Assert.Null(AssetArchive.FindLoaded("ui/panels"));
        Assert.Null(archive.LoadAsset("Notes"));
        Assert.Single(log.Errors);
        // The same file can be loaded again once its name is free, and it makes new assets even
        // when the old texture was left alive.
        AssetArchive again = AssetArchive.LoadFromFile(path)!;
        Assert.NotSame(texture, again.LoadAsset<Texture>("UI/cell"));
        again.Unload(true);
    }

    /// <summary>
    /// Each case turns the bytes of a good archive into a bad one; several ignore the input and
    /// build their own. In the "../a.txt" case the zip really contains that entry, so the load has
    /// to fail because of the path and not because the entry is missing.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadArchives => new()
    {
        { "not a zip", _ => AssetFixtures.Utf8("just text") },
        { "truncated", zip => zip[..(zip.Length / 2)] },
        { "no manifest", _ => ZipOf(("other.txt", [1])) },
        { "manifest names a missing entry", _ => ZipOf(("manifest.json", AssetFixtures.Utf8("""{"format":1,"name":"x","dependencies":[],"assets":[{"name":"a","kind":"text","path":"a.txt"}]}"""))) },
        { "entry leaves its folder", _ => ZipOf(("manifest.json", AssetFixtures.Utf8("""{"format":1,"name":"x","dependencies":[],"assets":[{"name":"a","kind":"text","path":"../a.txt"}]}""")), ("../a.txt", [1])) },
        { "empty file", _ => [] },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void ABadArchiveFailsItsLoadWithOneLineNamingIt(string fault, Func<byte[], byte[]> damage)
    {
        using var t = new TestHost();
        string good = WritePanels(t);
        string path = Path.Combine(t.DataDir, "bad.zip");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(good)));
        using var log = new LogCapture();

        Assert.Null(AssetArchive.LoadFromFile(path));
        // The asynchronous load gets the same file and must report the fault through its request,
        // which completes while frames are stepped.
        ArchiveLoadRequest request = AssetArchive.LoadFromFileAsync(path);
        AssetFixtures.StepUntil(t.Host, () => request.IsDone);

        Assert.Null(request.Archive);
        Assert.NotNull(request.Error);
        // One line from the synchronous load and one from the asynchronous load, each naming the
        // path.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains($"'{path}'", e, StringComparison.Ordinal));
        // "x" is the name in the handmade manifests. An archive that was refused must not stay
        // registered under it.
        Assert.Null(AssetArchive.FindLoaded("x"));
        // The label only tells the cases apart in the test results, so the discard is its sole
        // use.
        _ = fault;
    }

    [Fact]
    public void AMissingFileFailsWithOneLineNamingIt()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string path = Path.Combine(t.DataDir, "none.zip");

        Assert.Null(AssetArchive.LoadFromFile(path));

        Assert.Contains($"'{path}'", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ARoutineWaitsForAnArchiveAndThenAnAssetFromIt()
    {
        using var t = new TestHost();
        string path = WritePanels(t);
        var owner = new SceneObject("Loader").AddComponent<RoutineOwner>();
        var seen = new List<string>();
        ArchiveLoadRequest? archiveRequest = null;
        AssetLoadRequest? assetRequest = null;

        // Yielding a request suspends the routine until that request is done, so the archive can
        // be used right after the first yield.
        IEnumerator<object?> Load()
        {
            archiveRequest = AssetArchive.LoadFromFileAsync(path);
            archiveRequest.Completed += r => seen.Add("archive " + r.IsSuccess);
            yield return archiveRequest;
            seen.Add("resumed after archive");
            assetRequest = archiveRequest.Archive!.LoadAssetAsync("Settings");
            yield return assetRequest;
            seen.Add("resumed after asset");
        }

        Routine routine = owner.StartRoutine(Load());
        // StartRoutine runs the body up to its first yield, which is why the request already
        // exists here although no frame has been stepped.
        Assert.False(archiveRequest!.IsDone);
        AssetFixtures.StepUntil(t.Host, () => routine.IsDone);
        try
        {
            // The order matters: handlers of Completed run before the routine waiting on the same
            // request resumes.
            Assert.Equal(["archive True", "resumed after archive", "resumed after asset"], seen);
            Assert.Equal(1f, archiveRequest.Progress);
            Assert.Equal(new TestConfig(150, "debug"), assetRequest!.Asset);
            Assert.Same(assetRequest.Asset, archiveRequest.Archive!.LoadAsset("Settings"));
        }
        finally
        {
            archiveRequest.Archive?.Unload(true);
        }
    }

    [Fact]
    public void ArchiveLoadsSurviveMutatedInput()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        byte[] sample = File.ReadAllBytes(WritePanels(t, "fuzz/panels"));
        // The entries are stored uncompressed, so a changed byte can land directly in the manifest
        // or asset JSON. In the compact sample written by the archive writer, damage may instead
        // hit the zip's own structure.
        byte[] stored = ZipOf(("manifest.json", AssetFixtures.Utf8("""{"format":1,"name":"fuzz/plain","dependencies":[],"assets":[{"name":"a","kind":"json","path":"a.json"},{"name":"b","kind":"config","path":"b.json"}]}""")),
            ("a.json", AssetFixtures.Utf8("""{"x":[1,2]}""")), ("b.json", AssetFixtures.Utf8("""{"$config":"TestConfig","MaxLv":1,"Mode":"m"}""")));

        Fuzz.Run([sample, stored], 400, seed: 11, bytes =>
        {
            AssetArchive? archive = AssetArchive.LoadFromBytes(bytes, "fuzz.zip");
            // Null is the proper answer for input that cannot be read. When an archive does load,
            // each asset it lists is loaded too, so that damage inside entries is also reached.
            if (archive is null)
            {
                return;
            }

            foreach (string name in archive.GetAllAssetNames())
            {
                archive.LoadAsset(name);
            }

            // Inputs often keep the same manifest name, so each archive is unloaded before the
            // next one is tried.
            archive.Unload(true);
        });
    }

    [Fact]
    public void TheManifestReaderSurvivesMutatedInput()
    {
        byte[] sample = ArchiveManifestTests.Sample().ToJsonBytes();
        // The parser reports bad input by throwing InvalidDataException, so that type is passed to
        // the fuzzer. The archive test above passes none, because those loads answer null.
        Fuzz.Run([sample], 2000, seed: 5, bytes => ArchiveManifest.Parse(bytes, "fuzz"), typeof(InvalidDataException));
    }

    /// <summary>
    /// Writes the entries exactly as given, without checking paths or the manifest, which the
    /// bad-archive cases rely on.
    /// </summary>
    internal static byte[] ZipOf(params (string Path, byte[] Bytes)[] entries)
    {
        using var stream = new MemoryStream();
        // Disposing the ZipArchive writes the central directory, so this block has to end before
        // the bytes are taken. leaveOpen keeps the stream usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string path, byte[] bytes) in entries)
            {
                using Stream s = zip.CreateEntry(path, System.IO.Compression.CompressionLevel.NoCompression).Open();
                // In create mode a zip accepts one open entry at a time; the stream closes at the
                // end of each pass, before the next entry is created.
                s.Write(bytes);
            }
        }

        return stream.ToArray();
    }
}
