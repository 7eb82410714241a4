namespace Engine.Assets;

/// <summary>The rule for entry paths inside an asset archive: relative, '/'-separated, never leaving the archive's root.</summary>
public static class ArchivePath
{
    /// <summary>
    /// True when <paramref name="path"/> is a plain relative path ("UI/cell.png"): not empty, no
    /// backslash, drive or leading '/', and no empty, "." or ".." segment.
    /// </summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal)
            || path.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (string segment in path.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return false;
            }
        }

        return true;
    }
}
