/*
 * Parses and checks the JSON list that tells the builder what to pack. Read opens the file and
 * hands the root to ReadArchives, which reads the entries one at a time through ReadArchive and
 * ReadFiles, then runs CheckNames and CheckDependencies over the accepted ones. The helpers report
 * a bad entry through a callback that puts the list's path before the message. Problems in
 * different entries are thus gathered in one pass, and Read gives back a result only when none was
 * added.
 */
using System.Text.Json;
using Engine.Assets;
using VarnokFramework.Config;
using VarnokFramework.Res;

namespace BundleTool;

/// <summary>
/// The bundle list "bundles.json": which source folders become which archives. Every fault names
/// the list file and what is wrong; a list with any fault is refused whole.
/// </summary>
public static class BundleList
{
    public const string FileName = "bundles.json";

    /// <summary>The archives of the list at <paramref name="path"/>, or null with the faults added to <paramref name="faults"/>.</summary>
    public static IReadOnlyList<ArchiveSource>? Read(string path, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        // The caller's list may already hold faults, so success is judged by whether it grew, not
        // by whether it is empty.
        int before = faults.Count;
        void Fault(string what) => faults.Add($"{path}: {what}");

        JsonDocument document;
        try
        {
            // Comments are allowed in the list. Nesting deeper than 16 levels makes the parser
            // throw a JsonException, so it is reported as invalid JSON.
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Fault(ex is JsonException ? "is not valid JSON: " + ex.Message : "cannot be read: " + ex.Message);
            return null;
        }

        using (document)
        {
            try
            {
                return ReadArchives(document.RootElement, Fault) is { } result && faults.Count == before ? result : null;
            }
            catch (InvalidOperationException ex)
            {
                // A string that is no valid text (a lone surrogate escape) is read only when asked for.
                Fault("is not valid JSON: " + ex.Message);
                return null;
            }
        }
    }

    private static List<ArchiveSource>? ReadArchives(JsonElement root, Action<string> fault)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("archives", out JsonElement archives) || archives.ValueKind != JsonValueKind.Array)
        {
            fault("needs an object with an \"archives\" array");
            return null;
        }

        List<ArchiveSource> result = [];
        int index = 0;
        foreach (JsonElement item in archives.EnumerateArray())
        {
            // A refused entry is left out and the loop goes on. The checks below then see only
            // accepted archives, so one that depends on a refused archive is also reported as
            // depending on something not listed.
            if (ReadArchive(item, index++, fault) is { } source)
            {
                result.Add(source);
            }
        }

        CheckNames(result, fault);
        CheckDependencies(result, fault);
        return result;
    }

    private static ArchiveSource? ReadArchive(JsonElement item, int index, Action<string> fault)
    {
        string at = $"archive {index + 1}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            fault($"{at} is not an object");
            return null;
        }

        string? name = Text(item, "name");
        string? folder = Text(item, "folder");
        bool hasFiles = item.TryGetProperty("files", out JsonElement filesList);
        // Exactly one source must be given. With neither, both sides are true, and with both, both
        // sides are false, so they are equal and the entry is refused; with just one they differ.
        if (name is null || (folder is null) == !hasFiles)
        {
            fault($"{at} needs a \"name\" string and either a \"folder\" string or a \"files\" array");
            return null;
        }

        at = $"archive '{name}'";
        if (!ArchivePath.IsSafe(name))
        {
            fault($"{at}: an archive name is a plain relative path");
            return null;
        }

        // The builder writes its tables under this file name, so an archive of that name could
        // land on a table's path.
        if (Path.GetFileName(name) == ProjectPathConfig.assetsBundleConfigFile)
        {
            fault($"{at}: the name is taken by the table file");
            return null;
        }

        if (folder is not null && !ArchivePath.IsSafe(folder))
        {
            fault($"{at}: folder '{folder}' is not a plain relative path inside the bundle sources");
            return null;
        }

        List<ArchiveFile> files = [];
        if (hasFiles && ReadFiles(filesList, at, fault, files) is false)
        {
            return null;
        }

        List<string> dependencies = [];
        if (item.TryGetProperty("dependencies", out JsonElement list))
        {
            // Dependencies are optional. The whole array is checked first, so GetString below
            // meets only strings.
            if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(d => d.ValueKind != JsonValueKind.String))
            {
                fault($"{at}: \"dependencies\" is an array of archive names");
                return null;
            }

            dependencies.AddRange(list.EnumerateArray().Select(d => d.GetString()!));
        }

        return new ArchiveSource(name, folder, files, dependencies);
    }

    private static bool ReadFiles(JsonElement list, string at, Action<string> fault, List<ArchiveFile> files)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            fault($"{at}: \"files\" is a non-empty array of {{ \"path\", \"kind\" }}");
            return false;
        }

        foreach (JsonElement file in list.EnumerateArray())
        {
            string? path = file.ValueKind == JsonValueKind.Object ? Text(file, "path") : null;
            string? kindName = file.ValueKind == JsonValueKind.Object ? Text(file, "kind") : null;
            if (path is null || !ArchivePath.IsSafe(path))
            {
                fault($"{at}: a file needs a \"path\", a plain relative path inside the packaged assets");
                return false;
            }

            // TryParse also accepts numbers as text, and a value such as "1" passes IsDefined when
            // a kind has it, so a name with any digit is refused. Case does not matter: "json" and
            // "Json" are equal.
            if (kindName is null || !Enum.TryParse(kindName, ignoreCase: true, out AssetKind kind) || !Enum.IsDefined(kind) || kindName.Any(char.IsDigit))
            {
                fault($"{at}: file '{path}' has no known \"kind\" ('{kindName}')");
                return false;
            }

            files.Add(new ArchiveFile(path, kind));
        }

        return true;
    }

    private static void CheckNames(List<ArchiveSource> archives, Action<string> fault)
    {
        // The table keeps names in lower case: two names that differ only in case would share an entry.
        HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
        foreach (ArchiveSource archive in archives)
        {
            if (!names.Add(archive.Name))
            {
                fault($"archive '{archive.Name}' is listed twice (names are compared ignoring case)");
            }
        }

        // An archive file cannot also be the folder of another archive or of a package's table file.
        foreach (ArchiveSource archive in archives)
        {
            AssetDataTable.GetPackageKeyFromABName(archive.Name, out _, out string exportPath);
            foreach (string other in names)
            {
                // A path cannot be both a file and a folder. The slash in the prefix test keeps
                // siblings apart: "ui" clashes with "ui/panels" but not with "ui2/panels". The
                // break leaves one such fault per archive.
                if (other.StartsWith(archive.Name + "/", StringComparison.OrdinalIgnoreCase) || exportPath == archive.Name)
                {
                    fault($"archive '{archive.Name}' is also the folder of '{(exportPath == archive.Name ? ProjectPathConfig.assetsBundleConfigFile : other)}'");
                    break;
                }
            }
        }
    }

    private static void CheckDependencies(List<ArchiveSource> archives, Action<string> fault)
    {
        // Names must match in case here, unlike in CheckNames. TryAdd passes over a duplicate,
        // which CheckNames has already reported.
        Dictionary<string, ArchiveSource> byName = [];
        foreach (ArchiveSource archive in archives)
        {
            byName.TryAdd(archive.Name, archive);
        }

        foreach (ArchiveSource archive in archives)
        {
            foreach (string dependency in archive.Dependencies)
            {
                if (!byName.ContainsKey(dependency))
                {
                    fault($"archive '{archive.Name}' depends on '{dependency}', which is not listed");
                }
                else if (Reaches(byName, dependency, archive.Name, []))
                {
                    fault($"archive '{archive.Name}' depends on '{dependency}', which depends back on it");
                }
            }
        }
    }

    /// <summary>
    /// Walks the dependencies depth first and tells whether target is met. An archive that names
    /// itself is caught at once, since from equals target on the first call. When a needs b and b
    /// needs a, both are reported; a third archive c that needs a is not, because the walk from a
    /// never meets c, and seen ends it after a and b.
    /// </summary>
    private static bool Reaches(Dictionary<string, ArchiveSource> byName, string from, string target, HashSet<string> seen)
    {
        if (from == target)
        {
            return true;
        }

        if (!seen.Add(from) || !byName.TryGetValue(from, out ArchiveSource? source))
        {
            return false;
        }

        return source.Dependencies.Any(d => Reaches(byName, d, target, seen));
    }

    /// <summary>
    /// Gives null for a missing property and for one that is not a string. The item must be a JSON
    /// object, since TryGetProperty throws for other kinds, so callers check that first.
    /// </summary>
    private static string? Text(JsonElement item, string property) =>
        item.TryGetProperty(property, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
