/*
 * Gives a test its own folder under the system's temporary path and runs the tool over it in
 * process. File and Packaged fill the sources and the assets, and return the workspace so that
 * calls chain. Run then leaves the tool's text in Output and Error, and Built reads back the
 * exported files. Dispose deletes the whole tree, so results have to be read before it.
 */
using System.Text;

namespace BundleTool.Tests;

/// <summary>Bundle sources and packaged assets in a temporary folder, and runs of the tool over them.</summary>
internal sealed class Workspace : IDisposable
{
    /// <summary>
    /// The eight-byte PNG signature and three more bytes: it starts like a PNG but holds no image
    /// to decode.
    /// </summary>
    public static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    public Workspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "bundletool-test-" + Guid.NewGuid().ToString("N"));
        Sources = Path.Combine(Root, "bundles");
        Assets = Path.Combine(Root, "assets");
        Directory.CreateDirectory(Sources);
        Directory.CreateDirectory(Assets);
    }

    public string Root { get; }

    public string Sources { get; }

    public string Assets { get; }

    public string Export => Path.Combine(Assets, "export_bundles");

    /// <summary>
    /// Run hands the tool a delegate that reads this when asked, so a new value set between two
    /// runs applies to the second.
    /// </summary>
    public long Now { get; set; } = 1000;

    public string Output { get; private set; } = string.Empty;

    public string Error { get; private set; } = string.Empty;

    public Workspace File(string path, string text) => File(path, Encoding.UTF8.GetBytes(text));

    public Workspace File(string path, byte[] bytes)
    {
        string full = Path.Combine(Sources, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written in full because File alone means this class's own methods.
        System.IO.File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>A file of the packaged assets.</summary>
    public Workspace Packaged(string path, string text)
    {
        string full = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return this;
    }

    /// <summary>The tool's exit code for <paramref name="args"/> over this workspace.</summary>
    public int Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Program.Run([.. args, "--sources", Sources, "--assets", Assets], output, error, Root, () => Now);
        Output = output.ToString();
        Error = error.ToString();
        return code;
    }

    /// <summary>Every file under the export folder with its bytes, by relative path.</summary>
    public SortedDictionary<string, byte[]> Built() => Files(Export);

    /// <summary>
    /// Forward slashes and ordinal order make equal trees list equally on every platform. A missing
    /// folder gives an empty result.
    /// </summary>
    public static SortedDictionary<string, byte[]> Files(string folder)
    {
        var result = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                result[Path.GetRelativePath(folder, file).Replace('\\', '/')] = System.IO.File.ReadAllBytes(file);
            }
        }

        return result;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Cleaned with the temporary folder later.
        }
    }
}
