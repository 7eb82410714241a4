/*
 * Turns the source files named by a bundle list into archive files and lookup tables, with Build
 * driving every step. It reads the list, packs the archives in memory, loads the tables left by
 * the last build, fills a new table, settles the package build times, and then calls Write. Build
 * stops at the checks between these steps once m_faults has an entry, so no archive or table is
 * written before the input has passed. One LogCollector spans the build, and positions in it tie
 * framework errors to the step that logged them. The old tables must be loaded before Write
 * replaces them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Engine.Assets;
using Engine.Storage;
using VarnokFramework.Config;
using VarnokFramework.Res;

namespace BundleTool;

/// <summary>
/// Packs the archives of a bundle list into the packaged assets' "export_bundles/" and writes
/// the asset data table beside them. The output is reproducible: archives are written with fixed
/// entry times and order, and an archive (or package) keeps the build time of the previous build
/// while its content is unchanged; a changed one takes the clock's time, and always a later one.
/// Runs inside a host (the table reads through the framework's file manager).
/// </summary>
public sealed class BundleBuilder
{
    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly string m_sourcesFolder;
    private readonly string m_assetsFolder;
    private readonly string m_exportFolder;
    private readonly Func<long> m_clock;
    private readonly List<string> m_faults = [];

    /// <param name="sourcesFolder">The folder of the bundle list and the archives' source folders.</param>
    /// <param name="assetsFolder">The packaged assets; the archives go to its "export_bundles/".</param>
    /// <param name="clock">The build time of changed content (local ticks in the tool).</param>
    public BundleBuilder(string sourcesFolder, string assetsFolder, Func<long> clock)
    {
        m_sourcesFolder = Path.GetFullPath(sourcesFolder);
        m_assetsFolder = Path.GetFullPath(assetsFolder);
        m_exportFolder = Path.Combine(m_assetsFolder, ProjectPathConfig.assetsBundleRootFolder);
        m_clock = clock;
    }

    /// <summary>Every fault of the last build, each naming its file.</summary>
    public IReadOnlyList<string> Faults => m_faults;

    /// <summary>Builds everything or, on any fault, writes nothing; true on success.</summary>
    public bool Build(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        m_faults.Clear();
        using var log = new LogCollector();
        string listFile = Path.Combine(m_sourcesFolder, BundleList.FileName);
        if (BundleList.Read(listFile, m_faults) is not { } archives)
        {
            return false;
        }

        List<(ArchiveSource Source, ArchiveManifest Manifest, byte[] Bytes, Dictionary<string, string> Origins)> built = [];
        foreach (ArchiveSource archive in archives)
        {
            if (Pack(archive) is { } packed)
            {
                built.Add((archive, packed.Manifest, packed.Bytes, packed.Origins));
            }
        }

        if (m_faults.Count > 0)
        {
            return false;
        }

        AssetDataTable previous = LoadPrevious(log, output);
        AssetDataTable table = AssetTableUtils.BuildEditorDataTable();
        Dictionary<string, string> shared = new(StringComparer.Ordinal);
        foreach ((ArchiveSource source, ArchiveManifest manifest, byte[] bytes, Dictionary<string, string> origins) in built)
        {
            AddToTable(table, previous, source, manifest, bytes, origins, shared, log);
        }

        if (m_faults.Count > 0)
        {
            return false;
        }

        // Runs only after every archive is in the table, because SameContent compares whole
        // packages. A package whose units and entries match the previous table keeps its time;
        // otherwise Later picks one above the old.
        foreach (AssetDataPackage package in table.allAssetDataPackages)
        {
            AssetDataPackage? old = previous.GetAssetDataPackage(package.key);
            package.buildTime = old is not null && SameContent(old, package) ? old.buildTime : Later(m_clock(), old?.buildTime);
        }

        return Write(table, previous, built, log, output);
    }

    /// <summary>
    /// Gets the archive's inputs, checks and packs each file, then has ArchiveWriter build the
    /// bytes in memory. A file with bad content is recorded and skipped, so the result can be
    /// non-null although m_faults has grown; Build must look at the count and not only at null.
    /// Origins maps each entry path to its source file, so AddToTable can name that file in a
    /// fault.
    /// </summary>
    private (ArchiveManifest Manifest, byte[] Bytes, Dictionary<string, string> Origins)? Pack(ArchiveSource archive)
    {
        if (Inputs(archive) is not { } inputs)
        {
            return null;
        }

        List<ArchiveAssetEntry> assets = [];
        List<(string Path, byte[] Bytes)> entries = [];
        Dictionary<string, string> origins = new(StringComparer.Ordinal);
        foreach ((string entry, string full, AssetKind kind, string name) in inputs)
        {
            byte[] bytes = File.ReadAllBytes(full);
            if (CheckContent(kind, bytes) is { } fault)
            {
                m_faults.Add($"{full}: {fault}");
                continue;
            }

            assets.Add(new ArchiveAssetEntry(name, kind, entry));
            entries.Add((entry, JsonPacking.Applies(kind) ? JsonPacking.Pack(bytes) : bytes));
            origins[entry] = full;
        }

        if (assets.Count == 0)
        {
            m_faults.Add($"{Path.Combine(m_sourcesFolder, archive.Folder ?? string.Empty)}: archive '{archive.Name}' has no assets");
            return null;
        }

        try
        {
            // The manifest lists the assets in the same order in which the entries are then added.
            // Whatever these calls refuse with one of the three exception types caught below
            // becomes a fault against the list file; other exceptions leave Build.
            var writer = new ArchiveWriter(ArchiveManifest.Create(archive.Name, archive.Dependencies, assets));
            foreach ((string path, byte[] bytes) in entries)
            {
                writer.Add(path, bytes);
            }

            return (writer.Manifest, writer.ToArray(), origins);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            m_faults.Add($"{m_sourcesFolder}/{BundleList.FileName}: archive '{archive.Name}': {ex.Message}");
            return null;
        }
    }

    /// <summary>The archive's files as (entry path, source file, kind, asset name), or null with the faults recorded.</summary>
    private List<(string Entry, string Full, AssetKind Kind, string Name)>? Inputs(ArchiveSource archive)
    {
        List<(string, string, AssetKind, string)> inputs = [];
        // Without a folder, the archive takes files from the packaged assets. The entry is the
        // bare file name, so "Resources/AllConfigs.json" is stored as "AllConfigs.json", and the
        // kind comes from the list instead of the ending. A missing file is recorded and passed
        // over, which gives a shorter list rather than null.
        if (archive.Folder is null)
        {
            foreach (ArchiveFile file in archive.Files)
            {
                string full = Path.Combine(m_assetsFolder, file.Path);
                string entry = Path.GetFileName(file.Path);
                if (!File.Exists(full))
                {
                    m_faults.Add($"{full}: file of archive '{archive.Name}' does not exist");
                    continue;
                }

                inputs.Add((entry, full, file.Kind, PathHelper.FileNameWithoutSuffix(entry)!));
            }

            return inputs;
        }

        string folder = Path.Combine(m_sourcesFolder, archive.Folder);
        if (!Directory.Exists(folder))
        {
            m_faults.Add($"{folder}: the source folder of archive '{archive.Name}' does not exist");
            return null;
        }

        // The file system promises no order, so the paths are sorted ordinally; otherwise equal
        // sources could give archives with different bytes and md5. Backslashes become slashes
        // first, so entry paths look the same on Windows as elsewhere.
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            string full = Path.Combine(folder, file);
            if (!ArchivePath.IsSafe(file) || !AssetKinds.TryClassify(file, out AssetKind kind, out string name))
            {
                m_faults.Add($"{full}: not an asset file (its ending names no kind; see --help)");
                continue;
            }

            // The path below the folder serves as the entry, and the name is that path without its
            // ending: "icons/star.png" gives a sprite named "icons/star".
            inputs.Add((file, full, kind, name));
        }

        return inputs;
    }

    private static string? CheckContent(AssetKind kind, byte[] bytes)
    {
        switch (kind)
        {
            // Only the leading signature is compared. An image that has it fails the when clause
            // and goes on to the default case, which accepts it.
            case AssetKind.Sprite or AssetKind.Texture when !bytes.AsSpan().StartsWith(s_pngSignature):
                return "is not a PNG image";
            // Parsing with default options also refuses comments. JsonPacking.Pack depends on
            // this: it drops line breaks outside strings, so a line comment would swallow the
            // tokens after it.
            case AssetKind.Template or AssetKind.Scene or AssetKind.Json or AssetKind.Config:
                try
                {
                    using JsonDocument document = JsonDocument.Parse(bytes);
                    // The pattern covers both kinds before the && applies, so a template or scene
                    // must have an object at its root, while Json and Config may have another
                    // root, such as an array.
                    return kind is AssetKind.Template or AssetKind.Scene && document.RootElement.ValueKind != JsonValueKind.Object
                        ? "a template is a JSON object"
                        : null;
                }
                catch (JsonException ex)
                {
                    return "is not valid JSON: " + ex.Message;
                }

            default:
                return null;
        }
    }

    /// <summary>
    /// Reads the tables of the last build, which supply the build times to keep and the archive
    /// names that Write may delete. An unreadable table is noted and not made a fault, because the
    /// build can go on without it: content with no earlier record gets the clock's time.
    /// </summary>
    private AssetDataTable LoadPrevious(LogCollector log, TextWriter output)
    {
        var previous = new AssetDataTable();
        if (!Directory.Exists(m_exportFolder))
        {
            return previous;
        }

        int from = log.Count;
        foreach (string file in TableFiles())
        {
            previous.LoadPackageFromFile(file);
        }

        foreach (string error in log.ErrorsSince(from))
        {
            output.WriteLine($"note: the previous table is unreadable, its archives get new build times: {error}");
        }

        return previous;
    }

    /// <summary>
    /// Records one archive and its assets in the table, where each asset refers to its archive by
    /// the index that AddAssetBundleName returns. The calls for all archives pass the same shared
    /// map, so a name clash between two archives is found when the later one is added, and the
    /// fault names both.
    /// </summary>
    private void AddToTable(
        AssetDataTable table, AssetDataTable previous, ArchiveSource source, ArchiveManifest manifest, byte[] bytes,
        Dictionary<string, string> origins, Dictionary<string, string> shared, LogCollector log)
    {
        string md5 = Md5(bytes);
        ABUnit? old = previous.GetABUnit(source.Name);
        // The old time is kept only when both the md5 and the exact name match. Otherwise Later
        // makes the time grow: with an old time of 100, a clock at 90 or 100 gives 101, and a
        // clock at 150 gives 150. An archive without an old unit takes the clock as it is.
        long buildTime = old is not null && string.Equals(old.md5, md5, StringComparison.Ordinal) && old.abName == source.Name
            ? old.buildTime
            : Later(m_clock(), old?.buildTime);
        int index = table.AddAssetBundleName(source.Name, [.. source.Dependencies], md5, bytes.Length, buildTime, out AssetDataPackage? package);
        // Localised packages stay out of the shared map, so one such as "i18res/[EN]" can repeat a
        // name used elsewhere. A repeat that AddAssetData refuses inside one package is still a
        // fault.
        bool localised = package!.key.Contains("i18res", StringComparison.Ordinal);
        foreach (ArchiveAssetEntry asset in manifest.Assets)
        {
            string entry = AssetTableUtils.AssetPath2Name(asset.Name);
            string where = origins[asset.Path];
            if (!localised && !shared.TryAdd(entry, source.Name))
            {
                m_faults.Add($"{where}: asset name '{entry}' is already used by archive '{shared[entry]}'");
                continue;
            }

            int from = log.Count;
            short type = asset.Kind == AssetKind.Scene ? eResType.kABScene : eResType.kABAsset;
            if (!package.AddAssetData(new AssetData(entry, type, index)))
            {
                m_faults.Add($"{where}: asset name '{entry}' is used twice in package '{package.key}' {string.Join(" ", log.ErrorsSince(from))}".TrimEnd());
            }
        }
    }

    /// <summary>
    /// Writes the archives first and the tables after them, so an archive that cannot be written
    /// stops the work before new tables describe it; stale files go last.
    /// </summary>
    private bool Write(AssetDataTable table, AssetDataTable previous, List<(ArchiveSource Source, ArchiveManifest Manifest, byte[] Bytes, Dictionary<string, string> Origins)> built, LogCollector log, TextWriter output)
    {
        HashSet<string> written = new(StringComparer.Ordinal);
        try
        {
            foreach ((ArchiveSource source, ArchiveManifest manifest, byte[] bytes, _) in built)
            {
                string path = Path.Combine(m_exportFolder, source.Name);
                written.Add(Path.GetFullPath(path));
                bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
                if (!same)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    AtomicFile.WriteAllBytes(path, bytes);
                }

                output.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{source.Name}: {manifest.Assets.Count} assets, {bytes.Length} bytes, md5 {Md5(bytes)}{(same ? ", unchanged" : string.Empty)}"));
            }

            int from = log.Count;
            table.Save(m_exportFolder);
            m_faults.AddRange(log.ErrorsSince(from));
            // The tables just saved must be in written, or the removal below would delete them,
            // since TableFiles finds them too.
            foreach (AssetDataPackage package in table.allAssetDataPackages)
            {
                string path = Path.GetFullPath(string.Create(CultureInfo.InvariantCulture, $"{m_exportFolder}{package.exportPath}/{ProjectPathConfig.assetsBundleConfigFile}"));
                written.Add(path);
                output.WriteLine($"wrote {path}");
            }

            // What an earlier build wrote and this one did not: archives and tables no longer listed.
            foreach (string stale in previous.GetAllABUnit().Select(u => Path.GetFullPath(Path.Combine(m_exportFolder, u.abName ?? string.Empty)))
                .Concat(TableFiles()).Where(p => !written.Contains(p) && File.Exists(p)).Distinct().ToList())
            {
                // Only paths recorded in the previous tables or bearing the table file's name get
                // here, so other files in the export folder stay.
                File.Delete(stale);
                output.WriteLine($"removed {stale}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_faults.Add($"{m_exportFolder}: cannot write: {ex.Message}");
        }

        return m_faults.Count == 0;
    }

    /// <summary>
    /// The list is complete before it is returned, so callers can write and delete files while they
    /// go through it, and the ordinal order makes loading repeatable.
    /// </summary>
    private IEnumerable<string> TableFiles() => Directory.Exists(m_exportFolder)
        ? Directory.EnumerateFiles(m_exportFolder, ProjectPathConfig.assetsBundleConfigFile, SearchOption.AllDirectories)
            .Select(Path.GetFullPath).Order(StringComparer.Ordinal).ToList()
        : [];

    /// <summary>
    /// Compares two packages by text built from their units and entries in the order given, so the
    /// same entries in another order count as changed. An absent entry array is read as an empty
    /// one.
    /// </summary>
    private static bool SameContent(AssetDataPackage a, AssetDataPackage b)
    {
        static string Units(AssetDataPackage p) => string.Join("\n", p.GetAllABUnit());
        static string Entries(AssetDataPackage p) =>
            string.Join("\n", (p.GetSerializeData().assetDataArray ?? []).Select(e => $"{e?.assetName}|{e?.assetBundleIndex}|{e?.assetType}"));
        return Units(a) == Units(b) && Entries(a) == Entries(b);
    }

    /// <summary>The clock's time, but always after <paramref name="previous"/>, so a newer build compares greater.</summary>
    private static long Later(long now, long? previous) => previous is long p && now <= p ? p + 1 : now;

    [SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "The table records an archive's md5 to notice changed content; it protects nothing.")]
    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
