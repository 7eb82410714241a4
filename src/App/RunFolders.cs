using System.Globalization;
using Engine.Storage;

namespace App;

/// <summary>
/// The folders of a run, refused before any window opens when they cannot serve: a data folder
/// given on the command line or in the environment that cannot be made or written (a file, a
/// path under a file, a system folder, a name too long), an empty one (it would silently mean the
/// user's own folders), an assets folder without the game's assets, a screenshot that cannot be
/// written. Each refusal is one line for the player.
/// </summary>
internal static class RunFolders
{
    /// <summary>The file whose presence shows an assets folder holds the game's assets.</summary>
    public static readonly string AssetsMarker = Path.Combine("Resources", "Config", "AppConfig.json");

    /// <summary>The run's folders, or null with the reason in <paramref name="error"/>.</summary>
    public static AppFolders? Resolve(CommandLine options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dataVariable = AppFolders.DataDirVariable(Program.VariablePrefix);
        string assetsVariable = AppFolders.AssetsDirVariable(Program.VariablePrefix);
        string? dataEnv = Environment.GetEnvironmentVariable(dataVariable);
        string? assetsEnv = Environment.GetEnvironmentVariable(assetsVariable);
        error = EmptyValue(options.DataDir, dataEnv, "--data-dir", dataVariable)
            ?? EmptyValue(options.AssetsDir, assetsEnv, "--assets-dir", assetsVariable);
        if (error is not null)
        {
            return null;
        }

        (string? dataGiven, string dataSource) = options.DataDir is not null ? (options.DataDir, "--data-dir") : (dataEnv, dataVariable);
        (string? assetsGiven, string assetsSource) = options.AssetsDir is not null ? (options.AssetsDir, "--assets-dir") : (assetsEnv, assetsVariable);
        AppFolders folders;
        try
        {
            folders = AppFolders.Resolve(Program.Name, Program.VariablePrefix, options.DataDir, options.AssetsDir);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException)
        {
            error = $"the folders given cannot be used: {ex.Message}";
            return null;
        }

        if (dataGiven is not null)
        {
            string? why = WriteFault(folders.PersistentData) ?? WriteFault(Path.GetDirectoryName(folders.SettingsFile)!);
            if (why is not null)
            {
                error = $"the data folder '{dataGiven}' (from {dataSource}) cannot be used: {why}";
                return null;
            }
        }

        if (!File.Exists(Path.Combine(folders.PackagedAssets, AssetsMarker)))
        {
            string where = assetsGiven is null ? $"'{folders.PackagedAssets}'" : $"the assets folder '{assetsGiven}' (from {assetsSource})";
            error = $"{where} does not hold the game's assets (no {AssetsMarker}); give the folder that does with --assets-dir or {assetsVariable}.";
            return null;
        }

        return folders;
    }

    /// <summary>Why a screenshot cannot be written to <paramref name="path"/>, or null when it can; leaves no file behind.</summary>
    public static string? ScreenshotFault(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "it is a folder";
            }

            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, 1, existed ? FileOptions.None : FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    private static string? EmptyValue(string? option, string? variable, string optionName, string variableName)
    {
        if (option is not null)
        {
            return option.Trim().Length == 0 ? $"{optionName} needs a folder, not an empty value." : null;
        }

        return variable is not null && variable.Trim().Length == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{variableName} is set but empty; set it to a folder or unset it.")
            : null;
    }

    // Makes the folder if needed and proves that a file can be made in it.
    private static string? WriteFault(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
