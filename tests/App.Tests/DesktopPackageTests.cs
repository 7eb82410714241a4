/*
 * Checks the committed icons, desktop entry and metadata against the code they must agree with,
 * then runs install.sh in a made-up home and starts what it installed. A release comes from Unpack
 * (the published archive) or StandInRelease (the same layout around the built program). Commands
 * go through Run, which points HOME at the folder it is given, and DesktopExec.Split reads the
 * entry's command as a launcher would. What the tests write lies under m_dir, which the
 * constructor makes and Dispose deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Engine.Drawing;
using IconTool;
using LevelTool;
using LevelTool.Sources;

namespace App.Tests;

/// <summary>
/// The desktop package: the icons, the desktop entry and the AppStream metadata in packaging/linux,
/// the release archive that the publish script packs and its per-user install. The desktop's own
/// validators check the two files where they are installed (Debian packages desktop-file-utils and
/// appstream); with NONOGRAM_DESKTOP_VALIDATORS=required, as CI sets it, a missing one fails.
/// </summary>
public sealed class DesktopPackageTests : IDisposable
{
    /// <summary>
    /// The root is looked for upwards from the test's output folder. Being static, a failure here
    /// stops every test of the class, not just those that read the repository.
    /// </summary>
    private static readonly string s_root = RepositoryPaths.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no Nonogram.slnx above " + AppContext.BaseDirectory);

    private static readonly string s_packaging = Path.Combine(s_root, "packaging", "linux");

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case works in a folder of its own and
    /// none sees another's install.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopPackageTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    private static string DesktopEntry => Path.Combine(s_packaging, DesktopIcons.AppId + ".desktop");

    private static string Metainfo => Path.Combine(s_packaging, DesktopIcons.AppId + ".metainfo.xml");

    /// <summary>
    /// The cases come from the icon tool's own list: a size added there fails here until its icon
    /// is committed.
    /// </summary>
    public static TheoryData<int> Sizes() => [.. DesktopIcons.Sizes];

    /// <summary>
    /// Reads the level sources afresh and picks the icon's level by its title. The result is
    /// indexed [line, row], true for a filled cell; a picture that cannot be had throws with the
    /// tool's reason.
    /// </summary>
    private static bool[,] Picture()
    {
        LevelSourceSet levels = LevelSourceReader.ReadFolder(RepositoryPaths.LevelsFolder(s_root));
        return DesktopIcons.Picture(levels, DesktopIcons.PictureTitle, out string? fault) ?? throw new InvalidOperationException(fault);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryIconSizeIsCommittedAsTheIconToolDrawsIt(int size)
    {
        string file = DesktopIcons.File(DesktopIcons.ThemeFolder(s_root), size);
        Assert.True(File.Exists(file), $"{file} is missing: run dotnet run --project tools/IconTool -- build");
        PngImage committed = PngImage.Load(file);
        Assert.Equal((size, size), (committed.Width, committed.Height));

        // Decoded pixels are compared, not the files' bytes, so a PNG compressed differently still
        // passes as long as it shows the same picture.
        byte[] drawn = IconPainter.Paint(size, Picture());
        int differing = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Four bytes a pixel (red, green, blue, alpha), line after line from the top: at
                // size 48 the pixel x = 5, y = 2 starts at (2 * 48 + 5) * 4 = 404.
                int i = ((y * size) + x) * 4;
                differing += committed[x, y] == (drawn[i], drawn[i + 1], drawn[i + 2]) && committed.AlphaAt(x, y) == drawn[i + 3] ? 0 : 1;
            }
        }

        Assert.True(differing == 0, $"{differing} pixels of {file} differ from the drawing: run dotnet run --project tools/IconTool -- build");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheIconShowsTheLevelsPictureOnWholePixelCellsInsideItsFrame(int size)
    {
        bool[,] picture = Picture();
        // One side is read and used for both directions, so the picture has to be square.
        int cells = picture.GetLength(0);
        IconLayout layout = IconLayout.For(size, cells);
        byte[] rgba = IconPainter.Paint(size, picture);
        Color At(int x, int y)
        {
            int i = ((y * size) + x) * 4;
            return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        // Centred to the pixel: what does not divide evenly is at most one pixel more on one side.
        int right = size - layout.Left - layout.Board;
        // With 3 pixels left over, 1 on the left and 2 on the right pass; 2 on the left and 1 on
        // the right do not, as the difference would be -1.
        Assert.InRange(right - layout.Left, 0, 1);
        // Even the smallest cell allowed, 2 pixels, keeps the samples below inside it: half of it
        // is 1 and a quarter is 0.
        Assert.True(layout.Cell >= 2 && layout.Frame >= 1 && layout.Gap >= 1, layout.ToString());
        // The same offset serves across and down, so this is the board's top left pixel; an alpha
        // below 255 means the rounding has cut into it.
        Assert.True(At(layout.Left, layout.Left).A < 255, "the board's corners are round");

        // Line by line from the top, row by row from the left: a filled cell is blue at its middle,
        // an empty one white a quarter of the way down (clear of a cross's strokes).
        for (int line = 0; line < cells; line++)
        {
            for (int row = 0; row < cells; row++)
            {
                // A line is counted downwards and a row across, so the row gives x and the line
                // gives y.
                int x = layout.CellStart(row) + (layout.Cell / 2);
                int y = layout.CellStart(line) + (picture[line, row] ? layout.Cell / 2 : layout.Cell / 4);
                // Nearer the one colour than the other: a corner cell's pixel may be cut by the round corner.
                Color seen = At(x, y);
                bool blue = Distance(seen, IconPainter.Filled) < Distance(seen, IconPainter.Cell);
                Assert.True(blue == picture[line, row], $"cell {line},{row} of the {size} px icon is {seen}");
            }
        }

        // The frame runs along every side, halfway down.
        int middle = layout.Left + (layout.Board / 2);
        // The last pixel that still belongs to the board: with Left 2 and Board 44 it covers 2 to
        // 45, so far is 45.
        int far = layout.Left + layout.Board - 1;
        // The colour must match exactly here, unlike the cells' above, because the middle of a
        // side is clear of the round corners.
        Assert.All(new[] { At(layout.Left, middle), At(far, middle), At(middle, layout.Left), At(middle, far) }, c => Assert.Equal(IconPainter.Frame, c));
    }

    /// <summary>
    /// The sum of the three channels' differences. Alpha is left out, so a half transparent pixel
    /// at a round corner is still judged by its colour.
    /// </summary>
    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void TheDesktopEntryStartsTheProgramByItsNameWithTheShippedIcon()
    {
        string[] lines = File.ReadAllLines(DesktopEntry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Lines without '=' are passed over and the rest are cut at their first '=', so a value
        // may hold more of them. ToDictionary throws on a key that appears twice, which fails the
        // test as well.
        Dictionary<string, string> keys = lines.Skip(1).Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal(Program.WindowTitle, keys["Name"]);
        // The command must be the bare program name, found through the PATH, with no argument
        // after it.
        Assert.Equal([Path.GetFileNameWithoutExtension(ProgramRunner.ProgramDll)], DesktopExec.Split(keys["Exec"]));
        Assert.Equal(DesktopIcons.AppId, keys["Icon"]);
        // Docks match the window to its entry by the window's class, which is its title.
        Assert.Equal(Program.WindowTitle, keys["StartupWMClass"]);
        Assert.All(DesktopIcons.Sizes, size => Assert.True(File.Exists(DesktopIcons.File(DesktopIcons.ThemeFolder(s_root), size)), $"no {size} px icon"));

        AssertValid("desktop-file-validate", DesktopEntry);
    }

    [Fact]
    public void TheAppStreamMetadataNamesTheEntryTheProgramAndARelease()
    {
        // Elements are looked up by plain names below, which find nothing in a document that
        // declares a default XML namespace.
        XElement component = XDocument.Load(Metainfo).Root!;
        Assert.Equal("component", component.Name.LocalName);
        // Casting a missing attribute or element to string gives null and does not throw, so an
        // absent one shows up as a failed comparison.
        Assert.Equal("desktop-application", (string?)component.Attribute("type"));
        Assert.Equal(DesktopIcons.AppId, (string?)component.Element("id"));
        Assert.Equal(Program.WindowTitle, (string?)component.Element("name"));
        XElement launchable = component.Element("launchable")!;
        Assert.Equal(("desktop-id", DesktopIcons.AppId + ".desktop"), ((string?)launchable.Attribute("type"), launchable.Value));
        Assert.Equal("nonogram", (string?)component.Element("provides")?.Element("binary"));
        foreach (string element in new[] { "metadata_license", "project_license", "summary" })
        {
            Assert.False(string.IsNullOrWhiteSpace((string?)component.Element(element)), element);
        }

        Assert.NotEmpty(component.Element("description")!.Elements("p"));
        Assert.Equal("oars-1.1", (string?)component.Element("content_rating")?.Attribute("type"));
        // The newest release has to stand first: PublishedArchive takes the same element and
        // builds the archive's file name from its version.
        XElement release = component.Element("releases")!.Elements("release").First();
        Assert.Matches(@"^\d+\.\d+\.\d+$", (string?)release.Attribute("version"));
        Assert.True(DateOnly.TryParseExact((string?)release.Attribute("date"), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));

        // Without the network the result does not hang on whether linked pages answer; --strict
        // makes lesser findings fail too.
        AssertValid("appstreamcli", "validate", "--no-net", "--strict", "--explain", Metainfo);
    }

    /// <summary>A stand-in release around the built program, and the packed archive once the publish script has made it.</summary>
    public static TheoryData<string> Releases()
    {
        // The plain case is always there. The published one is added only if the archive exists
        // when the cases are listed, so the number of cases differs between machines.
        var releases = new TheoryData<string> { "plain" };
        if (PublishedArchive() is not null)
        {
            releases.Add("published");
        }

        return releases;
    }

    [Theory]
    [MemberData(nameof(Releases))]
    public void InstallingForOneUserPutsAStartableGameInTheMenuAndRemovingItKeepsTheSaves(string release)
    {
        string unpacked = release == "published" ? Unpack(PublishedArchive()!) : StandInRelease();
        if (release == "published")
        {
            // The font's licence travels with the font; debugging symbols stay behind.
            Assert.True(File.Exists(Path.Combine(unpacked, "nonogram", "assets", "fonts", "NotoSansCJKjp-Subset.LICENSE.txt")));
            Assert.DoesNotContain(Directory.GetFiles(unpacked, "*", SearchOption.AllDirectories), f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal));
        }

        // A home whose name needs every kind of quoting the desktop entry's Exec line knows.
        string home = Path.Combine(m_dir, "home of \"Ann\" $HOME 100%");
        // The save lies in the same share tree that the install writes to and the removal clears,
        // so it shows that neither touches the player's data.
        string saves = Path.Combine(home, ".local", "share", "nonogram", "data", "cache", "save");
        Directory.CreateDirectory(Path.GetDirectoryName(saves)!);
        File.WriteAllText(saves, "the player's progress");
        string share = Path.Combine(home, ".local", "share");
        string entry = Path.Combine(share, "applications", DesktopIcons.AppId + ".desktop");
        string link = Path.Combine(home, ".local", "bin", "nonogram");

        // Installed twice: the second time replaces the first.
        for (int i = 0; i < 2; i++)
        {
            (int code, string output) = Run(home, "sh", Path.Combine(unpacked, "install.sh"));
            Assert.True(code == 0, output);
        }

        // Single fails if the entry has no Exec line or several; the range drops the five
        // characters of "Exec=".
        string[] exec = DesktopExec.Split(File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..]);
        // Had the script missed an escape for the home's spaces, quotes, dollar or percent sign,
        // Split would give several arguments or another path than the one expected below.
        string program = Assert.Single(exec);
        Assert.Equal(Path.Combine(home, ".local", "lib", "nonogram", "nonogram"), program);
        // Only one step of the link is followed, so it must point straight at the installed
        // program and not at a further link.
        Assert.Equal(program, File.ResolveLinkTarget(link, returnFinalTarget: false)!.FullName);
        Assert.All(DesktopIcons.Sizes, size => Assert.True(File.Exists(DesktopIcons.File(Path.Combine(share, "icons", "hicolor"), size)), $"no {size} px icon installed"));
        Assert.True(File.Exists(Path.Combine(share, "metainfo", DesktopIcons.AppId + ".metainfo.xml")));
        AssertValid("desktop-file-validate", entry);

        // The menu's command starts the game, which finds its assets from where it was installed.
        (int started, string log) = Run(home, program, "--headless", "--frames", "30", "--data-dir", Path.Combine(m_dir, "data"));
        // The run keeps its data under m_dir and not in the home, so the save compared at the end
        // is left as it was written.
        Assert.True(started == 0, log);
        // The exit code alone would not prove that the game began, so its log must show the start
        // and name no exception.
        Assert.Contains("start game:Start", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[exception]", log, StringComparison.OrdinalIgnoreCase);

        (int removed, string said) = Run(home, "sh", Path.Combine(unpacked, "install.sh"), "--uninstall");
        Assert.True(removed == 0, said);
        Assert.False(File.Exists(entry) || File.Exists(program) || File.Exists(link) || Path.Exists(link));
        // GetFiles throws if the folder is gone, so the removal may take the pictures away but has
        // to leave the icons folder itself.
        Assert.Empty(Directory.GetFiles(Path.Combine(share, "icons"), "*.png", SearchOption.AllDirectories));
        Assert.Equal("the player's progress", File.ReadAllText(saves));
    }

    [Fact]
    public void TheInstallDoesNotReplaceAFolderItDidNotMake()
    {
        string home = Path.Combine(m_dir, "home");
        // The file lies just where the install puts the program's folder, so the script meets a
        // folder of that name that holds no earlier install.
        string foreign = Path.Combine(home, ".local", "lib", "nonogram", "notes.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
        File.WriteAllText(foreign, "someone else's");

        (int code, string output) = Run(home, "sh", Path.Combine(StandInRelease(), "install.sh"));

        Assert.Equal(1, code);
        Assert.Contains("not an earlier install", output, StringComparison.Ordinal);
        Assert.Equal("someone else's", File.ReadAllText(foreign));
        // The unchanged text is not enough: the listing also shows that the script put no file of
        // its own beside it before it gave up.
        Assert.Equal([foreign], Directory.GetFiles(Path.GetDirectoryName(foreign)!).Select(Path.GetFullPath));
    }

    /// <summary>The archive of the metainfo's newest release, when the publish script has packed it.</summary>
    private static string? PublishedArchive()
    {
        // A missing element anywhere on the way gives null, which means no archive, and Releases
        // then leaves the published case out.
        string? version = (string?)XDocument.Load(Metainfo).Root?.Element("releases")?.Elements("release").FirstOrDefault()?.Attribute("version");
        string artifacts = Path.Combine(s_root, "artifacts");
        // The star stands for the architecture: version 1.2.0 looks for
        // nonogram-1.2.0-linux-*.tar.gz. If several match, the ordinal order makes the choice the
        // same on each run, whatever order the folder lists them in.
        return version is null || !Directory.Exists(artifacts)
            ? null
            : Directory.GetFiles(artifacts, $"nonogram-{version}-linux-*.tar.gz").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }

    private string Unpack(string archive)
    {
        string into = Path.Combine(m_dir, "unpacked");
        Directory.CreateDirectory(into);
        (int code, string output) = Run(m_dir, "tar", "-xzf", archive, "-C", into);
        Assert.True(code == 0, output);
        return Assert.Single(Directory.GetDirectories(into));
    }

    /// <summary>The archive's layout around a launcher of the built program, for machines where the native build has not been made.</summary>
    private string StandInRelease()
    {
        string release = Path.Combine(m_dir, "release");
        // A second call in the same test gets the folder already made.
        if (Directory.Exists(release))
        {
            return release;
        }

        // The layout install.sh works from: the program in nonogram/, the script at the top, and
        // applications, metainfo and icons/hicolor under share/.
        Directory.CreateDirectory(Path.Combine(release, "nonogram"));
        string launcher = Path.Combine(release, "nonogram", "nonogram");
        // With exec the shell becomes the dotnet process, so the exit code is the program's own.
        // "$@" hands each argument on unsplit, and the single quotes keep spaces in the path
        // together.
        File.WriteAllText(launcher, $"#!/bin/sh\nexec dotnet '{ProgramRunner.ProgramDll}' \"$@\"\n");
        // A file written as text has no execute permission, without which the launcher could not
        // be started. Windows has no such modes and the call would throw there.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        File.Copy(Path.Combine(s_packaging, "install.sh"), Path.Combine(release, "install.sh"));
        foreach ((string file, string folder) in new[] { (DesktopEntry, "applications"), (Metainfo, "metainfo") })
        {
            Directory.CreateDirectory(Path.Combine(release, "share", folder));
            File.Copy(file, Path.Combine(release, "share", folder, Path.GetFileName(file)));
        }

        foreach (int size in DesktopIcons.Sizes)
        {
            string to = DesktopIcons.File(Path.Combine(release, "share", "icons", "hicolor"), size);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(DesktopIcons.File(DesktopIcons.ThemeFolder(s_root), size), to);
        }

        return release;
    }

    /// <summary>Runs a command as the user whose home is <paramref name="home"/>.</summary>
    private static (int Code, string Output) Run(string home, string file, params string[] args)
    {
        // Redirected streams and a changed environment both need UseShellExecute off.
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            // ArgumentList passes each argument as it is, so the spaces, quotes and dollar sign in
            // the test's home need no escaping here.
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = home;
        // An inherited XDG_DATA_HOME could lead out of the given home. Without the two display
        // variables the child is not told of the desktop the tests run on.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs: one left unread could fill its pipe, block
        // the child and make the wait below time out.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole tree is ended, because the shell or the launcher may have started
            // processes that would outlive it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not stop within two minutes.");
        }

        // Result waits for each stream to end. The output is all of stdout and then all of stderr,
        // not the order in which the lines were printed.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Runs a desktop validator on a file when it is installed (or CI requires it): it must accept the file without a word.</summary>
    private static void AssertValid(string tool, params string[] args)
    {
        if (ProgramRunner.FindOnPath(tool) is null)
        {
            Assert.False(
                Environment.GetEnvironmentVariable("NONOGRAM_DESKTOP_VALIDATORS") == "required",
                $"{tool} is not installed (Debian packages desktop-file-utils and appstream)");
            // Without the tool the check is passed over and the calling test goes on.
            return;
        }

        (int code, string output) = Run(Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath(), tool, args);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)}:\n{output}");
        if (tool == "desktop-file-validate")
        {
            // It prints hints and warnings without failing.
            Assert.True(output.Trim().Length == 0, output);
        }
    }

    /// <summary>The arguments of a desktop entry's Exec value, unquoted as desktop launchers do; field codes are dropped.</summary>
    private static class DesktopExec
    {
        /// <summary>
        /// Two passes, as in this value: "/a b/\\$x 100%%" with its quotes. The first turns the
        /// double backslash into one, leaving \$x; the second reads the quoted part, where \$
        /// becomes $ and %% becomes %. The result is one argument, /a b/$x 100%.
        /// </summary>
        public static string[] Split(string value)
        {
            // First the value is an escaped string, then a command line whose arguments may be quoted.
            var unescaped = new StringBuilder();
            for (int i = 0; i < value.Length; i++)
            {
                if (value[i] == '\\' && i + 1 < value.Length)
                {
                    i++;
                    // A backslash before any other character gives that character, which is how a
                    // doubled one becomes single. One at the very end has nothing to escape and is
                    // kept by the branch below.
                    unescaped.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', char c => c });
                }
                else
                {
                    unescaped.Append(value[i]);
                }
            }

            List<string> args = [];
            var arg = new StringBuilder();
            bool quoted = false;
            // Tells an argument that has begun from none at all: a pair of quotes with nothing
            // between them counts as an empty argument, while extra spaces add nothing.
            bool any = false;
            string line = unescaped.ToString();
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                // Only inside quotes, and only before these four characters, does a backslash
                // escape; elsewhere it is kept as text.
                if (quoted && c == '\\' && i + 1 < line.Length && "\"`$\\".Contains(line[i + 1], StringComparison.Ordinal))
                {
                    arg.Append(line[++i]);
                }
                else if (c == '"')
                {
                    // A quote switches the mode without ending the argument, so a"b c"d is the
                    // single argument ab cd.
                    quoted = !quoted;
                    any = true;
                }
                else if (c == ' ' && !quoted)
                {
                    Flush();
                }
                else if (c == '%' && i + 1 < line.Length)
                {
                    // %% is a percent sign; any other field code stands for what a launcher passes.
                    if (line[++i] == '%')
                    {
                        // The increment in the condition has already stepped onto the second
                        // character, so the loop goes on after the pair.
                        arg.Append('%');
                    }

                    any = true;
                }
                else
                {
                    arg.Append(c);
                    any = true;
                }
            }

            // A quote still open here would have swallowed the spaces after it and joined
            // arguments, so the value is refused before it is used.
            Assert.False(quoted, $"unclosed quote in Exec={value}");
            // The last argument has no space after it to end it, so it is added here.
            Flush();
            return [.. args];

            void Flush()
            {
                if (any)
                {
                    args.Add(arg.ToString());
                }

                // Both are reset even if nothing was added, so the next argument starts empty.
                arg.Clear();
                any = false;
            }
        }
    }
}
