/*
 * Pins down how AssetDataTable groups archives into packages and answers look-ups. Tables are
 * filled in two ways: from files that SavePackage writes, or through the calls the build tool
 * uses. Loaded packages answer only once SetI18NRes has chosen a language, so most tests load,
 * select and then ask. Many assertions compare exact log texts, and several open their LogCapture
 * only after the set-up, to keep its log lines out. The rest cover the late list, the dump, Reset
 * and the path helpers.
 */
using Engine.Diagnostics;
using Nonogram.Testing;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Res;

/// <summary>Packages, keys, language selection and look-ups of the asset data table.</summary>
public sealed class AssetDataTableTests
{
    /// <summary>Saves a one-archive package (keyed by <paramref name="archive"/>'s folder) in a fresh folder and returns its file.</summary>
    private static string SavePackage(TestHost t, string archive, long buildTime, string asset, string md5 = "m")
    {
        var table = new AssetDataTable();
        // Creating a package stamps it with the current time, not with the archive's build time,
        // so buildTime is assigned again below before saving.
        table.AddAssetBundleName(archive, null, md5, 10, buildTime, out AssetDataPackage? package);
        package!.AddAssetData(new AssetData(asset, eResType.kABAsset, 0));
        package.buildTime = buildTime;
        string folder = Path.Combine(t.DataDir, Guid.NewGuid().ToString("N")) + "/";
        package.Save(folder);
        // Joined as text: folder already ends in a slash, and exportPath is the package's own
        // subfolder.
        return folder + package.exportPath + "/asset_bindle_config.bin";
    }

    /// <summary>
    /// The columns are the build times of the first and second file and the one that must remain.
    /// With 9 then 5, the second file is older and is dropped, so "x9" is still found.
    /// </summary>
    [Theory]
    [InlineData(5, 9, 9)]
    [InlineData(9, 5, 9)]
    [InlineData(7, 7, 7)]
    public void Of_two_files_with_one_key_the_later_build_stays_and_equal_builds_keep_the_later_load(long first, long second, long kept)
    {
        using var t = new TestHost();
        var table = new AssetDataTable();
        // With different build times the asset is named after its time, such as "x5". Equal times
        // could not tell the two files apart, so there the assets are called "first" and "second".
        table.LoadPackageFromFile(SavePackage(t, "ui/a", first, first == second ? "first" : "x" + first));
        table.LoadPackageFromFile(SavePackage(t, "ui/a", second, first == second ? "second" : "x" + second));
        table.SetI18NRes("EN");

        AssetDataPackage package = Assert.Single(table.allAssetDataPackages);
        if (first == second)
        {
            Assert.Null(table.GetAssetData("first"));
            Assert.NotNull(table.GetAssetData("second"));
        }
        else
        {
            Assert.Equal(kept, package.buildTime);
            Assert.NotNull(table.GetAssetData("x" + kept));
        }
    }

    [Fact]
    public void Only_packages_of_the_language_and_unlocalised_ones_are_active_and_the_first_loaded_answers()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var table = new AssetDataTable();
        table.LoadPackageFromFile(SavePackage(t, "ui/panels", 1, "shared"));
        table.LoadPackageFromFile(SavePackage(t, "i18res/FR/strings", 1, "french"));
        table.LoadPackageFromFile(SavePackage(t, "i18res/EN/strings", 1, "english"));
        table.LoadPackageFromFile(SavePackage(t, "common/atlas", 1, "shared"));

        // No language has been chosen yet, so even an unlocalised package gives no answer.
        Assert.Null(table.GetAssetData("shared"));
        table.SetI18NRes("EN");

        // The list holds every loaded package in load order, including the French one that is not
        // active.
        Assert.Equal(["ui", "i18res/[FR]", "i18res/[EN]", "common"], table.allAssetDataPackages.Select(p => p.key));
        Assert.Null(table.GetAssetData("french"));
        Assert.NotNull(table.GetAssetData("english"));
        // Both "ui" and "common" hold "shared" at index 0; "ui" was loaded first, so its archive
        // is returned.
        Assert.Equal("ui/panels", table.GetAssetBundleName("shared", 0));
        Assert.Contains("change i18n res:EN", log.Texts(LogKind.Info));

        table.SetI18NRes("FR");
        // Choosing another language replaces the active set instead of adding to it: the English
        // entry is gone again.
        Assert.NotNull(table.GetAssetData("french"));
        Assert.Null(table.GetAssetData("english"));
    }

    [Fact]
    public void Names_are_looked_up_in_lower_case_but_archive_names_only_by_the_stored_name()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var table = new AssetDataTable();
        table.LoadPackageFromFile(SavePackage(t, "ui/panels", 1, "MainPanel"));
        table.SetI18NRes("EN");

        AssetData entry = table.GetAssetData("MainPanel")!;
        // The entry keeps the spelling it was given; only the key it is found by is lower case.
        Assert.Equal("MainPanel", entry.assetName);
        Assert.Same(entry, table.GetAssetData("MAINPANEL"));
        // Unlike GetAssetData, this look-up takes the name as it is, so only the lower-case key
        // matches.
        Assert.Null(table.GetAssetBundleName("MainPanel", 0));
        // Has to come before the look-up of "nothing", which logs a warning of its own and would
        // break the single match.
        Assert.Equal("Failed GetAssetBundleName : MainPanel - Index:0", Assert.Single(log.Texts(LogKind.Warning)));
        Assert.Equal("ui/panels", table.GetAssetBundleName("mainpanel", entry.assetBundleIndex));
        // The index must agree with the entry: "mainpanel" belongs to archive 0, so asking with 1
        // finds nothing.
        Assert.Null(table.GetAssetBundleName("mainpanel", 1));
        Assert.EndsWith("asset_bindle_config.binui/panels", table.GetAssetBundlePath("MainPanel"), StringComparison.Ordinal);
        Assert.Null(table.GetAssetBundlePath("nothing"));
        Assert.Contains("Failed GetAssetBundlePath : nothing", log.Texts(LogKind.Warning));
    }

    /// <summary>
    /// The key is normally the first folder. If a folder ending in "i18res" or "subres" is followed
    /// by a non-empty name, the key runs up to that name and puts it in brackets, while the path
    /// has no brackets: "ui/i18res/JA/x" gives "ui/i18res/[JA]" and "ui/i18res/JA". "ui/i18res//x"
    /// has an empty name there and falls back to "ui". "mysubres" shows that the folder need only
    /// end in the marker.
    /// </summary>
    [Theory]
    [InlineData("common", "common", "common")]
    [InlineData("ui/panels/main", "ui", "ui")]
    [InlineData("i18res/EN/strings", "i18res/[EN]", "i18res/EN")]
    [InlineData("i18res/EN", "i18res/[EN]", "i18res/EN")]
    [InlineData("subres/level1/a", "subres/[level1]", "subres/level1")]
    [InlineData("ui/i18res/JA/x", "ui/i18res/[JA]", "ui/i18res/JA")]
    [InlineData("ui/i18res", "ui", "ui")]
    [InlineData("ui/i18res//x", "ui", "ui")]
    [InlineData("ui/mysubres/b/c", "ui/mysubres/[b]", "ui/mysubres/b")]
    public void Archive_names_give_package_keys_and_export_paths(string name, string key, string path)
    {
        AssetDataTable.GetPackageKeyFromABName(name, out string k, out string p);

        Assert.Equal((key, path), (k, p));
    }

    [Fact]
    public void The_build_tool_adds_archives_to_packages_with_an_entry_for_each_archive()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var table = new AssetDataTable();

        // An empty name is refused with -1 and creates no package.
        Assert.Equal(-1, table.AddAssetBundleName("", null, "m", 1, 1, out AssetDataPackage? none));
        Assert.Null(none);
        Assert.Equal(0, table.AddAssetBundleName("ui/panels", ["ui/common", "fonts"], "m1", 1, 1, out AssetDataPackage? ui));
        Assert.Equal(1, table.AddAssetBundleName("ui/common", [], "m2", 1, 1, out AssetDataPackage? same));
        // Differs from "ui/panels" only in case, so it gives the index of the existing archive and
        // adds none; the list of three archives below confirms this.
        Assert.Equal(0, table.AddAssetBundleName("ui/Panels", null, "m3", 1, 1, out _));
        Assert.Same(ui, same);
        // Indexes count within a package, so the first archive of "fonts" is 0 again.
        Assert.Equal(0, table.AddAssetBundleName("fonts", null, "m4", 1, 1, out _));
        Assert.Equal(["#Create Res Group:ui", "#Create Res Group:fonts"], log.Texts(LogKind.Info));
        // The package has the time of its creation, although the archives were added with build
        // time 1.
        Assert.InRange(ui!.buildTime, DateTime.Now.AddMinutes(-1).Ticks, DateTime.Now.Ticks);

        Assert.False(table.AddAssetData("nope", new AssetData("x", eResType.kABAsset, 0)));
        Assert.Equal("Not Find Group:nope", Assert.Single(log.Errors));

        table.SetI18NRes("EN");
        // This entry was made by AddAssetBundleName; no AddAssetData call added it.
        Assert.Equal(eResType.kAssetBundle, table.GetAssetData("ui/panels")!.assetType);
        Assert.Equal(["ui/common", "fonts"], table.GetAllDependenciesByUrl(PathHelper.streamingAssetsPath + "export_bundles/ui/panels")!);
        // An archive with an empty depends list gives null, the same answer as an unknown archive.
        Assert.Null(table.GetAllDependenciesByUrl("ui/common"));
        Assert.Null(table.GetAllDependenciesByUrl("ui/unknown"));
        Assert.Equal("m2", table.GetABUnit("ui/common")!.md5);
        // The package created last comes first, while archives inside a package keep the order
        // they were added in.
        Assert.Equal(["fonts", "ui/panels", "ui/common"], table.GetAllABUnit().Select(u => u.abName));
        Assert.Equal(1, ui.GetAssetBundleIndex("ui/common"));
        // This search respects case, unlike the check for an existing archive when one is added.
        Assert.Equal(-1, ui.GetAssetBundleIndex("UI/common"));
        Assert.Equal("Failed Find AssetBundleIndex By Name:UI/common", Assert.Single(log.Texts(LogKind.Warning)));
    }

    /// <summary>
    /// The rows differ in how a clash is logged. It is an error for an ordinary name, but a warning
    /// for "icon_spritesdata" and for an old archive called "ui/anims". "IconSpritesData", without
    /// the underscore, stays an error.
    /// </summary>
    [Theory]
    [InlineData("ui/panels", "mainpanel", "Already Add AssetData :MainPanel \n OldAB:ui/panels      NewAB:ui/other", LogKind.Error)]
    [InlineData("ui/panels", "iconspritesdata", "Already Add AssetData :IconSpritesData \n OldAB:ui/panels      NewAB:ui/other", LogKind.Error)]
    [InlineData("ui/panels", "icon_spritesdata", "Already Add AssetData :icon_spritesdata \n OldAB:ui/panels      NewAB:ui/other", LogKind.Warning)]
    [InlineData("ui/anims", "walk", "Already Add AssetData :walk \n OldAB:ui/anims      NewAB:ui/other", LogKind.Warning)]
    public void A_second_entry_of_a_name_is_refused_and_logged_by_its_kind(string oldArchive, string first, string message, LogKind kind)
    {
        using var t = new TestHost();
        var package = new AssetDataPackage("ui", "ui", 1);
        package.AddAssetBundleName(oldArchive, null, "m", 1, 1);
        package.AddAssetBundleName("ui/other", null, "m", 1, 1);
        // Takes the second name out of the expected message, so each row states it once. Splitting
        // at spaces into at most five parts makes part 3 ":MainPanel", and the range drops the
        // colon.
        string second = message.Split(' ', 5)[3][1..];
        Assert.True(package.AddAssetData(new AssetData(first, eResType.kABAsset, 0)));
        // Opened after the first entry is in, so the single log entry below can only come from the
        // refusal.
        using var log = new LogCapture();

        Assert.False(package.AddAssetData(new AssetData(second, eResType.kABAsset, 1)));

        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal((message, kind), (entry.Text, entry.Kind));
        // The refused entry did not replace the first one, which still points at archive 0.
        Assert.Equal(0, package.GetAssetData(second)!.assetBundleIndex);
    }

    [Fact]
    public void Entries_without_a_name_are_refused_and_a_name_ending_in_a_space_is_logged_but_kept()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var package = new AssetDataPackage("ui", "ui", 1);

        // A package that has never had an entry answers null instead of throwing.
        Assert.Null(package.GetAssetData("x"));
        Assert.False(package.AddAssetData(null));
        Assert.False(package.AddAssetData(new AssetData(null, eResType.kABAsset, 0)));
        // The trailing space is reported as an error, yet the call returns true and the entry can
        // be found. The logged name is already in lower case.
        Assert.True(package.AddAssetData(new AssetData("Cell ", eResType.kABAsset, 0)));

        Assert.Equal("Asset Name Is InValid:cell ", Assert.Single(log.Errors));
        Assert.NotNull(package.GetAssetData("CELL "));
        Assert.Null(package.GetABUnit("cell "));
        Assert.Null(package.GetAssetData(null));
    }

    /// <summary>
    /// An archive is late when its digest differs and its new build time is greater; equal times,
    /// 20 and 20, do not count. One that the old table lacks is late only when addNew is true.
    /// </summary>
    [Theory]
    [InlineData("a", 10, "b", 20, false, true)]
    [InlineData("a", 10, "a", 20, false, false)]
    [InlineData("a", 30, "b", 20, false, false)]
    [InlineData("a", 20, "b", 20, false, false)]
    [InlineData(null, 0, "b", 20, false, false)]
    [InlineData(null, 0, "b", 20, true, true)]
    public void The_late_list_holds_archives_with_a_changed_digest_and_a_newer_build(string? oldMd5, long oldTime, string newMd5, long newTime, bool addNew, bool late)
    {
        var oldTable = new AssetDataTable();
        oldTable.AddAssetBundleName("ui/keep", null, "k", 1, 1, out _);
        if (oldMd5 is not null)
        {
            oldTable.AddAssetBundleName("ui/panels", null, oldMd5, 1, oldTime, out _);
        }

        var newTable = new AssetDataTable();
        newTable.AddAssetBundleName("ui/panels", null, newMd5, 1, newTime, out _);
        // The build is newer, 5 against 1, but the digest is the same, so this archive must stay
        // out of every list.
        newTable.AddAssetBundleName("ui/keep", null, "k", 1, 5, out _);

        List<ABUnit> list = ABUnitHelper.CalculateLateList(oldTable, newTable, addNew)!;

        Assert.Equal(late ? ["ui/panels"] : [], list.Select(u => u.abName));
        // A missing table on either side gives null, which differs from the empty list that means
        // nothing is late.
        Assert.Null(ABUnitHelper.CalculateLateList(null, newTable, addNew));
        Assert.Null(ABUnitHelper.CalculateLateList(oldTable, null, addNew));
    }

    [Fact]
    public void Dump_lists_every_package_its_archives_and_its_entries()
    {
        using var t = new TestHost();
        var table = new AssetDataTable();
        // The size 3 is passed before the build time 4, but the dump prints the time first:
        // <4>-<3B>.
        table.AddAssetBundleName("ui/panels", ["fonts"], "m1", 3, 4, out AssetDataPackage? ui);
        ui!.AddAssetData(new AssetData("MainPanel", eResType.kABAsset, 0));
        table.AddAssetBundleName("fonts", null, "m2", 5, 6, out _);
        using var log = new LogCapture();

        table.Dump();

        // Each package is a single log entry of several lines. Entries are listed by their
        // lower-case key, so "MainPanel" appears as "mainpanel" after the archive's own entry.
        Assert.Equal(
            [
                "#DUMP AssetDataTable BEGIN",
                "#DUMP AssetDataGroup :ui\n #DUMP AssetBundleNameArray BEGIN\nABName:ui/panels<m1>-<4>-<3B> #:fonts\n #DUMP AssetBundleNameArray END\n"
                    + " #DUMP AssetBundleNameArray BEGIN\nui/panels\nmainpanel\n #DUMP AssetBundleNameArray END\n#DUMP AssetDataGroup END",
                "#DUMP AssetDataGroup :fonts\n #DUMP AssetBundleNameArray BEGIN\nABName:fonts<m2>-<6>-<5B>\n #DUMP AssetBundleNameArray END\n"
                    + " #DUMP AssetBundleNameArray BEGIN\nfonts\n #DUMP AssetBundleNameArray END\n#DUMP AssetDataGroup END",
                "#DUMP AssetDataTable END",
            ],
            log.Texts(LogKind.Info));
    }

    [Fact]
    public void Reset_empties_packages_and_lists_and_another_table_can_lend_its_packages()
    {
        var source = new AssetDataTable();
        source.AddAssetBundleName("ui/panels", null, "m", 1, 1, out AssetDataPackage? ui);
        var viewer = new AssetDataTable();

        // The viewer uses the source's packages for look-ups without a language being chosen, but
        // does not list them as its own.
        viewer.SetAllAssetDataPackages(source);
        Assert.NotNull(viewer.GetAssetData("ui/panels"));
        Assert.Empty(viewer.allAssetDataPackages);

        // Reset also empties the packages themselves. The viewer shares those same objects, so its
        // look-up fails afterwards too.
        source.Reset();
        Assert.Empty(source.allAssetDataPackages);
        Assert.Empty(ui!.GetAllABUnit());
        Assert.Null(ui.GetAssetData("ui/panels"));
        Assert.Null(viewer.GetAssetData("ui/panels"));
    }

    /// <summary>
    /// The name is the last path part in lower case without its last extension: "x/Icon.Sprite.png"
    /// gives "icon.sprite". A dot in a folder name is ignored, and a leading dot does not start an
    /// extension.
    /// </summary>
    [Theory]
    [InlineData("Assets/UI/MainPanel.json", "mainpanel")]
    [InlineData("UI/cell", "cell")]
    [InlineData("a.b/Cell", "cell")]
    [InlineData(".hidden", ".hidden")]
    [InlineData("x/Icon.Sprite.png", "icon.sprite")]
    public void Asset_paths_name_their_entries(string path, string name) => Assert.Equal(name, AssetTableUtils.AssetPath2Name(path));

    [Fact]
    public void The_editor_table_starts_empty_with_a_log_line()
    {
        using var t = new TestHost();
        using var log = new LogCapture();

        AssetDataTable table = AssetTableUtils.BuildEditorDataTable();

        Assert.Empty(table.allAssetDataPackages);
        Assert.Equal(["Start BuildAssetDataTable!"], log.Texts(LogKind.Info));
        // An asset that cannot be found gives null, not an empty array.
        Assert.Null(AssetTableUtils.GetAssetPathsFromAssetBundleAndAssetName("ui/panels", "mainpanel"));
    }
}
