namespace DevServer;

/// <summary>
/// Builds what the hot-update server serves: archives and their asset data tables made by the
/// bundle tool into a folder of its own, so they are real builds with real md5s and build times.
/// </summary>
public static class HotUpdateSite
{
    /// <summary>
    /// Builds the archives of <paramref name="sources"/> into <paramref name="siteAssets"/>'s
    /// "export_bundles/" at the build time <paramref name="buildTicks"/>; archives that a build
    /// already in that folder holds unchanged keep their build time. False with the faults written to <paramref name="log"/>.
    /// </summary>
    public static bool Build(string sources, string siteAssets, long buildTicks, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(siteAssets);
        int code = BundleTool.Program.Run(["build", "--sources", sources, "--assets", siteAssets], log, log, siteAssets, () => buildTicks);
        return code == 0;
    }

    /// <summary>
    /// A newer build of the repository's archives for people to watch: the packaged build copied,
    /// then rebuilt from the sources with the sandbox panel's title changed, so exactly that
    /// archive is newer. Returns the folder to serve, or null when the build failed.
    /// </summary>
    public static string? BuildDemo(string repositoryRoot, string workFolder, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string assets = Path.Combine(repositoryRoot, "assets");
        string sources = Path.Combine(workFolder, "sources");
        string site = Path.Combine(workFolder, "site");
        if (Directory.Exists(workFolder))
        {
            Directory.Delete(workFolder, recursive: true);
        }

        CopyFolder(Path.Combine(assets, "bundles"), sources);
        CopyFolder(Path.Combine(assets, "export_bundles"), Path.Combine(site, "export_bundles"));
        CopyFolder(Path.Combine(assets, "Resources"), Path.Combine(site, "Resources"));
        string panel = Path.Combine(sources, "ui", "sandbox", "SandboxPanel.json");
        if (File.Exists(panel))
        {
            File.WriteAllText(panel, File.ReadAllText(panel).Replace("Loaded from an archive", "Updated from the server", StringComparison.Ordinal));
        }

        return Build(sources, site, DateTime.Now.Ticks, log) ? site : null;
    }

    /// <summary>
    /// Writes the sources of <paramref name="count"/> archives "PACKAGE/a0", "PACKAGE/a1"… of
    /// <paramref name="bytesEach"/> bytes each (seeded noise, so they do not compress away) under
    /// <paramref name="sources"/>; the archives named in <paramref name="changed"/> get other content.
    /// </summary>
    public static void WriteSources(string sources, string package, int count, int bytesEach, IReadOnlyCollection<int> changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        Directory.CreateDirectory(sources);
        var list = new System.Text.StringBuilder("{ \"archives\": [");
        for (int i = 0; i < count; i++)
        {
            string folder = Path.Combine(sources, "a" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            byte[] bytes = new byte[bytesEach];
            new Random((i * 7919) + (changed.Contains(i) ? 1 : 0)).NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(folder, "blob" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bytes"), bytes);
            list.Append(i == 0 ? string.Empty : ",").Append("{ \"name\": \"").Append(package).Append("/a").Append(i).Append("\", \"folder\": \"a").Append(i).Append("\" }");
        }

        list.Append("] }");
        File.WriteAllText(Path.Combine(sources, "bundles.json"), list.ToString());
    }

    /// <summary>
    /// The two builds a hot update goes between, under <paramref name="root"/>: "local" (the
    /// packaged assets at <paramref name="oldTicks"/>) and "site" (the server's, at
    /// <paramref name="newTicks"/>, with the archives in <paramref name="changed"/> rebuilt).
    /// Returns (local assets folder, site folder), or null when a build failed.
    /// </summary>
    public static (string Local, string Site)? BuildPair(string root, string package, int count, int bytesEach, IReadOnlyCollection<int> changed, long oldTicks, long newTicks, TextWriter log)
    {
        string local = Path.Combine(root, "local");
        string site = Path.Combine(root, "site");
        WriteSources(Path.Combine(root, "sources-old"), package, count, bytesEach, []);
        WriteSources(Path.Combine(root, "sources-new"), package, count, bytesEach, changed);
        if (!Build(Path.Combine(root, "sources-old"), local, oldTicks, log))
        {
            return null;
        }

        // The site starts as a copy of the old build, so unchanged archives keep their build time.
        CopyFolder(Path.Combine(local, "export_bundles"), Path.Combine(site, "export_bundles"));
        return Build(Path.Combine(root, "sources-new"), site, newTicks, log) ? (local, site) : null;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
