/*
 * Starts the real program with folders, files and settings it cannot use, and checks its exit code
 * and its output. Each row of Refused gives the expected line, one environment variable and the
 * arguments; the theory fills in the test's folder, runs the program and compares. The last test
 * is the counterpart: a bad value in a network variable gives one warning and the run still ends
 * well. The constructor lays out the folder that the rows point into, and Dispose removes it.
 */
namespace App.Tests;

/// <summary>
/// Runs that cannot work are refused before any window opens, with one clear line and a non-zero
/// exit. The program runs without a display: a run that got as far as the window would end with
/// the window's own error instead.
/// </summary>
public sealed class StartRefusalTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance, and xUnit makes one instance per row, so what one refused
    /// run leaves behind cannot affect another.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nonogram-refusal-" + Guid.NewGuid().ToString("N"));

    public StartRefusalTests()
    {
        Directory.CreateDirectory(m_dir);
        // An ordinary file where a folder is wanted: it can neither serve as the data folder nor
        // hold one beneath it.
        File.WriteAllText(Path.Combine(m_dir, "a-file"), "not a folder");
        // This folder exists but lacks Resources/Config/AppConfig.json, so the refusal must come
        // from its contents and not from a missing path.
        Directory.CreateDirectory(Path.Combine(m_dir, "empty-assets"));
    }

    /// <summary>
    /// The constructor made the folder, so there is no check that it exists.
    /// </summary>
    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    /// <summary>
    /// The table is static and cannot know an instance's folder, hence the {dir} placeholder. An
    /// expected text that ends in a colon leaves the reason after it unchecked. The 300-letter name
    /// is over the 255 bytes that common file systems allow for one name, and in /proc ordinary
    /// files cannot be created.
    /// </summary>
    public static TheoryData<string, string, string[]> Refused => new()
    {
        // The expected line's start ({dir} stands for the test's folder), the variable as NAME=VALUE (or ""), the arguments.
        { "nonogram: the data folder '{dir}/a-file' (from --data-dir) cannot be used: ", "", ["--data-dir", "{dir}/a-file"] },
        { "nonogram: the data folder '{dir}/a-file/under' (from --data-dir) cannot be used: ", "", ["--data-dir", "{dir}/a-file/under"] },
        { "nonogram: the data folder '/proc' (from --data-dir) cannot be used: ", "", ["--data-dir", "/proc"] },
        { "nonogram: the data folder '{dir}/" + new string('d', 300) + "' (from --data-dir) cannot be used: ", "", ["--data-dir", "{dir}/" + new string('d', 300)] },
        { "nonogram: the data folder '{dir}/a-file' (from NONOGRAM_DATA_DIR) cannot be used: ", "NONOGRAM_DATA_DIR={dir}/a-file", [] },
        { "nonogram: the data folder '/proc' (from NONOGRAM_DATA_DIR) cannot be used: ", "NONOGRAM_DATA_DIR=/proc", [] },
        { "nonogram: --data-dir needs a folder, not an empty value.", "", ["--data-dir", ""] },
        { "nonogram: NONOGRAM_DATA_DIR is set but empty; set it to a folder or unset it.", "NONOGRAM_DATA_DIR=", [] },
        { "nonogram: NONOGRAM_DATA_DIR is set but empty; set it to a folder or unset it.", "NONOGRAM_DATA_DIR= ", [] },
        { "nonogram: the assets folder '{dir}/empty-assets' (from --assets-dir) does not hold the game's assets (no Resources/Config/AppConfig.json)", "", ["--assets-dir", "{dir}/empty-assets", "--data-dir", "{dir}/data"] },
        { "nonogram: the assets folder '{dir}/empty-assets' (from NONOGRAM_ASSETS_DIR) does not hold the game's assets", "NONOGRAM_ASSETS_DIR={dir}/empty-assets", ["--data-dir", "{dir}/data"] },
        { "nonogram: --screenshot needs a file name, not an empty value.", "", ["--screenshot", "", "--data-dir", "{dir}/data"] },
        { "nonogram: the screenshot cannot be written to '{dir}/a-file/shot.png': ", "", ["--screenshot", "{dir}/a-file/shot.png", "--data-dir", "{dir}/data"] },
        { "nonogram: the screenshot cannot be written to '{dir}/no-such-folder/shot.png': ", "", ["--screenshot", "{dir}/no-such-folder/shot.png", "--data-dir", "{dir}/data"] },
        { "nonogram: the screenshot cannot be written to '{dir}': it is a folder", "", ["--screenshot", "{dir}", "--data-dir", "{dir}/data"] },
        { "nonogram: --net: maxReplyBytes needs a positive whole number, not 'abc'.", "", ["--net", "maxReplyBytes=abc", "--data-dir", "{dir}/data"] },
        { "nonogram: --net: no network setting 'maxReply' (the settings are geoHost, ", "", ["--net", "maxReply=5", "--data-dir", "{dir}/data"] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void IsRefusedBeforeTheWindowWithOneLine(string expected, string variable, string[] args)
    {
        // Both folder variables are listed as null first, and the row's own value then replaces
        // one of them if it has any.
        var environment = new Dictionary<string, string?> { ["NONOGRAM_DATA_DIR"] = null, ["NONOGRAM_ASSETS_DIR"] = null };
        if (variable.Length > 0)
        {
            // Split at the first equals sign, so the value may hold others. "NONOGRAM_DATA_DIR="
            // gives an empty value, which the program must tell apart from a variable that is not
            // set.
            int equals = variable.IndexOf('=', StringComparison.Ordinal);
            environment[variable[..equals]] = variable[(equals + 1)..].Replace("{dir}", m_dir, StringComparison.Ordinal);
        }

        (int exit, string output) = ProgramRunner.Run(null, window: true, withoutDisplay: true, environment, [.. args.Select(a => a.Replace("{dir}", m_dir, StringComparison.Ordinal))]);

        // Exit code 2 marks a refused start.
        Assert.Equal(2, exit);
        // Blank lines and the hint about --help are set aside; what remains must be exactly one
        // line, so a stack trace or a second message fails the test.
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => !l.StartsWith("Try 'nonogram --help'", StringComparison.Ordinal));
        Assert.StartsWith(expected.Replace("{dir}", m_dir, StringComparison.Ordinal), line, StringComparison.Ordinal);
        // A refused screenshot must not create the missing folder and leave a picture in it. This
        // holds for the other rows too.
        Assert.False(File.Exists(Path.Combine(m_dir, "no-such-folder", "shot.png")));
        // Files named .write-check-* must not be left behind anywhere under the test's folder,
        // even when the start is refused.
        Assert.Empty(Directory.GetFiles(m_dir, ".write-check-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void ABadValueInANetworkVariableIsSaidOnceAndTheRunGoesOn()
    {
        // The same bad value as in the --net row of the table, but given through the environment,
        // where it is a warning and not a refusal.
        var environment = new Dictionary<string, string?> { ["NONOGRAM_NET_MAXREPLYBYTES"] = "abc", ["NONOGRAM_NET_GEOHOST"] = null };
        (int exit, string output) = ProgramRunner.Run(null, window: false, withoutDisplay: true, environment, "--headless", "--frames", "30", "--data-dir", Path.Combine(m_dir, "data"));

        Assert.Equal(0, exit);
        // Single fails on a second mention as well as on none, so the warning cannot be repeated
        // during the 30 frames.
        string line = Assert.Single(output.Split('\n'), l => l.Contains("NONOGRAM_NET_MAXREPLYBYTES", StringComparison.Ordinal));
        Assert.Contains("NONOGRAM_NET_MAXREPLYBYTES: maxReplyBytes needs a positive whole number, not 'abc'; the setting is left as it was.", line, StringComparison.Ordinal);
    }
}
