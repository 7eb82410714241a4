using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The built-in resources: files under the packaged assets' "Resources" folder, named by their
/// path below it without the extension ("Config/AppConfig" is "Config/AppConfig.json").
/// </summary>
public sealed class BuiltinResources
{
    private readonly ConcurrentDictionary<string, string?> m_paths = new(StringComparer.Ordinal);

    public BuiltinResources(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The file of a resource, or null when there is none (or the name leaves the folder).</summary>
    public string? ResolvePath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return m_paths.GetOrAdd(name, Find);
    }

    public bool Exists(string name) => ResolvePath(name) is not null;

    /// <summary>The text of a resource (UTF-8), or null when there is none.</summary>
    public string? LoadText(string name)
    {
        string? path = ResolvePath(name);
        if (path is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource '{name}' could not be read from '{path}': {ex.Message}");
            return null;
        }
    }

    public byte[]? LoadBytes(string name)
    {
        string? path = ResolvePath(name);
        if (path is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource '{name}' could not be read from '{path}': {ex.Message}");
            return null;
        }
    }

    private string? Find(string name)
    {
        if (name.Length == 0 || name.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(name) || name.Split('/', '\\').Any(s => s is ".." or "."))
        {
            EngineLog.Error($"Resource name '{name}' is not a plain relative name.");
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(Root, name));
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return null;
        }

        string stem = Path.GetFileName(full);
        return Directory.EnumerateFiles(folder, stem + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
