/*
 * Walks up from the folder of the test binaries to the nearest directory holding Nonogram.slnx,
 * once when the type is initialised, and throws when no ancestor has it; Assets is derived from
 * that result.
 */
namespace VarnokFramework.Tests.Shell;

/// <summary>The repository the tests run from, for the shipped assets.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    public static string Assets => Path.Combine(Root, "assets");

    private static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }
}
