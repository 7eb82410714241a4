/*
 * Checks the fuzz runner's command line and the watchdog beneath it. Run calls Program.Run in
 * process with string writers and returns the exit code and both texts: 0 for success, 1 when an
 * undocumented exception escapes, 2 for a bad command line. Failures are provoked with Fragile, a
 * loader made here, while the help and sample tests use the real Loaders.All. The last test drives
 * FuzzWatch.Run directly.
 */
using System.Text;
using Nonogram.Testing;

namespace FuzzRunner.Tests;

public class ProgramTests
{
    /// <summary>
    /// The only sample, "abc", is exactly three bytes and passes, so just the inputs that mutation
    /// has made longer throw. The types in documented decide whether that exception counts as a
    /// failure.
    /// </summary>
    private static FuzzLoader Fragile(params Type[] documented) =>
        new("fragile", "fails on long inputs", _ => [Encoding.UTF8.GetBytes("abc")], (_, input) =>
        {
            if (input.Length > 3)
            {
                throw new FormatException("too long");
            }
        }, documented);

    private static (int Code, string Output, string Error) Run(IReadOnlyList<FuzzLoader> loaders, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Program.Run(args, output, error, AppContext.BaseDirectory, loaders);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Each_escaping_input_is_printed_and_fails_the_run_unless_documented()
    {
        (int code, string output, _) = Run([Fragile()], "fragile", "--count", "200", "--seed", "3");

        Assert.Equal(1, code);
        string[] escapes = output.Split('\n').Where(l => l.Contains("escaped as FormatException: too long", StringComparison.Ordinal)).ToArray();
        // More than one line proves that the run goes on after the first escape.
        Assert.True(escapes.Length > 1, output);
        Assert.All(escapes, l => Assert.Contains("(seed 3)", l, StringComparison.Ordinal));
        Assert.Contains($"under seed 3: {escapes.Length} escaped or hung", output, StringComparison.Ordinal);

        // The same count and seed give the same inputs, so the documented exception type alone
        // turns the exit code from 1 to 0.
        Assert.Equal(0, Run([Fragile(typeof(FormatException))], "fragile", "--count", "200", "--seed", "3").Code);
    }

    /// <summary>
    /// The empty line splits into no arguments at all, which covers a call that names no loader.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nowhere")]
    [InlineData("fragile --count 0")]
    [InlineData("fragile --seed")]
    [InlineData("fragile --seed x")]
    [InlineData("fragile other")]
    [InlineData("fragile --samples /nonexistent-folder-of-samples")]
    public void A_bad_command_line_exits_2_with_a_reason(string line)
    {
        (int code, _, string error) = Run([Fragile()], line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(2, code);
        Assert.StartsWith("fuzz: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_loader()
    {
        (int code, string output, _) = Run(Loaders.All, "--help");

        Assert.Equal(0, code);
        // The order is checked as well as the names, so a loader that is added or moved must be
        // changed here too.
        Assert.Equal(["saves", "nrbf", "remote-tables", "levels", "level-sources", "settings", "ciphers", "templates", "ip-info", "server-time", "fonts", "builtin-json", "app-config", "net-config", "save-data-config", "string-tables", "package"], Loaders.All.Select(l => l.Name));
        // The spaces around the name keep it from matching inside a longer word.
        Assert.All(Loaders.All, l => Assert.Contains("  " + l.Name + " ", output, StringComparison.Ordinal));
    }

    /// <summary>Each loader makes its samples from the repository and the code, and a short run reaches its summary.</summary>
    [Theory]
    [InlineData("saves")]
    [InlineData("nrbf")]
    [InlineData("remote-tables")]
    [InlineData("levels")]
    [InlineData("level-sources")]
    [InlineData("settings")]
    [InlineData("ciphers")]
    [InlineData("templates")]
    [InlineData("ip-info")]
    [InlineData("server-time")]
    [InlineData("fonts")]
    [InlineData("builtin-json")]
    [InlineData("app-config")]
    [InlineData("net-config")]
    [InlineData("save-data-config")]
    [InlineData("string-tables")]
    [InlineData("package")]
    public void Every_loader_runs_on_its_own_samples(string name)
    {
        (int code, string output, string error) = Run(Loaders.All, name, "--count", "20");

        // Even a short run may find an escaping input, so 1 is accepted; 2 would mean that the run
        // never got started.
        Assert.True(code is 0 or 1, error);
        // The summary is the last line that is not empty. The pattern demands at least one sample,
        // and seed 1 is the default when none is given.
        Assert.Matches($@"^{name}: 20 inputs from [1-9]\d* samples under seed 1: ", output.Split('\n').Last(l => l.Length > 0));
    }

    [Fact]
    public void A_stuck_input_is_reported_while_it_runs()
    {
        // Blocks the third input until the watchdog reports it, so the test depends on that report
        // and not on a guessed sleep.
        using var gate = new ManualResetEventSlim();
        List<FuzzFailure> stuck = [];
        List<FuzzFailure> failures = [];
        byte[][] inputs = [[1], [2], [3], [4]];

        int count = FuzzWatch.Run(inputs, input =>
        {
            if (input[0] == 3)
            {
                // Held until the watchdog reports it, as a loader that never returns would be.
                Assert.True(gate.Wait(TimeSpan.FromMinutes(1)), "the watchdog never reported the stuck input");
            }
        }, [], TimeSpan.FromMilliseconds(200), f =>
        {
            failures.Add(f);
            return true;
        }, f =>
        {
            stuck.Add(f);
            // Opening the gate lets the blocked input finish, without which FuzzWatch.Run would
            // wait on it until the one-minute limit.
            gate.Set();
        });

        FuzzFailure hung = Assert.Single(stuck);
        // No exception was thrown, and the null Error is what marks a hang apart from an escape.
        Assert.Null(hung.Error);
        // The index counts from zero, so the input holding 3 is number 2.
        Assert.Equal(2, hung.Index);
        Assert.Equal([3], hung.Input);
        // The stuck input counts as one failure although it returned normally once released.
        Assert.Equal(1, count);
        Assert.Equal(2, Assert.Single(failures).Index);
    }
}
