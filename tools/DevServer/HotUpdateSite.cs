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
