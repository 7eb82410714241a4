/*
 * Runs the real program on each window library and has xprop read the _NET_WM_ICON property back
 * from its open window. One test decodes the packaged PNG and compares it with the property pixel
 * by pixel. The other spoils the icon in a copied assets folder, then expects a single log line
 * and no property at all. Both go through ProgramRunner.RunWithDeviceActions, whose returned
 * output holds the program's log together with xprop's answer, so the same string serves all the
 * text checks.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>The window's own icon, as the desktop reads it from the window (_NET_WM_ICON).</summary>
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder, and
    /// Dispose removes it after each one.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-icon-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    private static string ShippedIcon => Path.Combine(AppContext.BaseDirectory, "assets", Program.IconFile);

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheWindowShowsTheIconShippedWithTheAssets(string backend)
    {
        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "xprop -id $wid -notype -f _NET_WM_ICON 32c _NET_WM_ICON",
            "--backend", backend, "--scene", "title", "--frames", "60", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);
        // A refused icon is logged with these words, as the pattern in the other test shows, so
        // their absence means the file was accepted.
        Assert.DoesNotContain("Window icon", output, StringComparison.Ordinal);

        // Width, height, then one ARGB value a pixel, row by row: the shipped picture's pixels.
        Match property = Regex.Match(output, @"_NET_WM_ICON = ([\d, ]+)");
        Assert.True(property.Success, output);
        // The 32c format makes xprop print unsigned decimals. An opaque white pixel is 4294967295,
        // which fits uint but not int.
        uint[] values = [.. property.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture))];
        PngImage icon = PngImage.Load(ShippedIcon);
        Assert.Equal([(uint)icon.Width, (uint)icon.Height], values[..2]);
        // The exact length keeps the loop's indexes in range and rules out a second icon size
        // after the first.
        Assert.Equal(2 + (icon.Width * icon.Height), values.Length);
        int differing = 0;
        for (int y = 0; y < icon.Height; y++)
        {
            for (int x = 0; x < icon.Width; x++)
            {
                // Skips the two size values, then whole rows: in an icon 4 pixels wide, pixel (1,
                // 2) is at 2 + 8 + 1 = 11.
                uint argb = values[2 + (y * icon.Width) + x];
                (byte r, byte g, byte b) = icon[x, y];
                byte a = icon.AlphaAt(x, y);
                // Where alpha is 0 the colour cannot be seen, so only the alpha has to match.
                // Otherwise all four bytes count: alpha 255 with colour (1, 2, 3) must read
                // 0xFF010203.
                bool same = a == 0 ? argb >> 24 == 0 : argb == ((uint)a << 24 | (uint)r << 16 | (uint)g << 8 | b);
                differing += same ? 0 : 1;
            }
        }

        Assert.Equal(0, differing);
        // A fully transparent picture would pass the comparison above on alpha alone. Asking for
        // more than a quarter of opaque pixels makes sure there was something to compare.
        Assert.True(Enumerable.Range(0, icon.Width * icon.Height).Count(i => values[2 + i] >> 24 == 255) > icon.Width * icon.Height / 4, "the icon should be mostly opaque");
    }

    /// <summary>Icon files that cannot be used: each costs one line, and the window opens with the default icon.</summary>
    public static TheoryData<string, string, string> BadIcons()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (string backend in ProgramRunner.BackendNames)
        {
            cases.Add(backend, "cut short", "it could not be decoded");
            cases.Add(backend, "too large", "5000 x 5000 pixels");
            cases.Add(backend, "not a PNG", "not a PNG file");
            cases.Add(backend, "missing", "no such file");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(BadIcons))]
    public void AnIconThatCannotBeUsedIsLoggedAndTheWindowKeepsTheDefault(string backend, string fault, string reason)
    {
        // A copy of the packaged assets with the icon spoilt.
        string assets = Path.Combine(m_dir, "assets");
        // The spoiling is done on a copy because the other tests read the same packaged folder.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        string icon = Path.Combine(assets, Program.IconFile);
        byte[] shipped = File.ReadAllBytes(icon);
        switch (fault)
        {
            case "cut short":
                // Half the file still begins with the PNG signature, so the fault appears in
                // decoding and not in the check for the file type.
                File.WriteAllBytes(icon, shipped[..(shipped.Length / 2)]);
                break;
            case "too large":
                byte[] large = [.. shipped];
                // In a PNG the width is at byte 16 and the height at byte 20, both big-endian,
                // after the 8-byte signature and the chunk's length and type. The pixel data stays
                // as it was, so the expected "5000 x 5000" can only come from the header.
                BinaryPrimitives.WriteUInt32BigEndian(large.AsSpan(16), 5000);
                BinaryPrimitives.WriteUInt32BigEndian(large.AsSpan(20), 5000);
                File.WriteAllBytes(icon, large);
                break;
            case "not a PNG":
                File.WriteAllText(icon, "<svg xmlns=\"http://www.w3.org/2000/svg\"/>");
                break;
            // Handles "missing".
            default:
                File.Delete(icon);
                break;
        }

        (int exit, string output) = ProgramRunner.RunWithDeviceActions(
            "xprop -id $wid _NET_WM_ICON",
            "--backend", backend, "--scene", "title", "--frames", "60", "--assets-dir", assets, "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(exit == 0, output);
        Assert.Single(Regex.Matches(output, @"Window icon '.*' not used: .*; the window keeps its default icon\."));
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.Contains("_NET_WM_ICON:  not found.", output, StringComparison.Ordinal);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // Needed when the source has no subfolders, since the loop above then creates nothing and
        // File.Copy does not create folders.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
