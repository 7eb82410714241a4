/*
 * Runs one named loader against many mutated inputs and turns the outcome into an exit code. Run
 * parses the command line, finds the loader, opens a Workspace and collects the samples, then
 * hands over to Fuzz. Fuzz streams inputs from the Mutator into FuzzWatch, which calls the loader
 * and reports back each failure or a stuck input. Progress and usage errors go to the error writer
 * and findings to the output writer, so the findings can be redirected on their own.
 */
using System.Globalization;
using Engine.Diagnostics;
using Nonogram.Testing;

namespace FuzzRunner;

/// <summary>Long fuzz runs of one loader: inputs mutated from its real samples under any seed, every escaping input printed.</summary>
public static class Program
{
    /// <summary>
    /// Fixed, so that a run without --seed can be repeated.
    /// </summary>
    public const int DefaultSeed = 1;
    public const int DefaultCount = 100_000;

    /// <summary>A generous bound per input: a loader that takes this long is stuck, not slow.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Hands the console, folder and loader list to Run, which can thus be called with other
    /// writers and loaders.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.CurrentDirectory, Loaders.All);

    /// <summary>0 when every input gave a result or a documented error, 1 when any escaped or hung, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, string workingDirectory, IReadOnlyList<FuzzLoader> loaders)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(loaders);
        string? name = null;
        string? samplesDir = null;
        int seed = DefaultSeed;
        int count = DefaultCount;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Help counts when the scan reaches it: after an argument that already failed it is
            // not seen, and directly after an option it is taken as that option's value.
            if (arg is "-h" or "--help" or "help")
            {
                output.Write(Usage(loaders));
                return 0;
            }

            if (arg is "--seed" or "--count" or "--samples")
            {
                if (i + 1 >= args.Length)
                {
                    return Fail(error, $"{arg} needs a value");
                }

                // Takes the value and moves past it, so it is not read again as a loader name. A
                // repeated option overrides the earlier one.
                string value = args[++i];
                if (arg == "--samples")
                {
                    samplesDir = value;
                }
                else if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number) || (arg == "--count" && number < 1))
                {
                    // A seed may be negative or zero, but a count must be at least 1. Spaces,
                    // separators and numbers beyond the int range are refused, so "1,000" fails.
                    return Fail(error, $"{arg} needs {(arg == "--count" ? "a positive whole number" : "a whole number")}, not '{value}'");
                }
                else if (arg == "--seed")
                {
                    seed = number;
                }
                else
                {
                    count = number;
                }
            }
            else if (arg.StartsWith('-') || name is not null)
            {
                // Catches unknown options and a second loader name.
                return Fail(error, $"unexpected '{arg}'");
            }
            else
            {
                name = arg;
            }
        }

        if (name is null)
        {
            return Fail(error, "name a loader");
        }

        FuzzLoader? loader = loaders.FirstOrDefault(l => l.Name == name);
        if (loader is null)
        {
            return Fail(error, $"no loader '{name}'; the loaders are {string.Join(", ", loaders.Select(l => l.Name))}");
        }

        // Kept so that the finally block can restore the caller's setting, as the flag is static.
        bool wasWriting = EngineLog.WriteToConsole;
        using var workspace = new Workspace(workingDirectory);

        // Bad inputs are logged by the loaders by design: thousands of lines that say nothing here.
        EngineLog.WriteToConsole = false;
        try
        {
            IReadOnlyList<byte[]> samples;
            try
            {
                // With --samples the loader's own sample function is not called.
                samples = samplesDir is null ? loader.Samples(workspace) : ReadSamples(samplesDir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
            {
                // InvalidOperationException is what Workspace.RepositoryFile throws outside a
                // repository. The catch covers sample collection alone, so errors from loading are
                // not mistaken for it.
                return Fail(error, $"no samples for '{name}': {ex.Message}");
            }

            if (samples.Count == 0)
            {
                return Fail(error, $"no samples for '{name}'" + (samplesDir is null ? string.Empty : $" in '{samplesDir}'"));
            }

            return Fuzz(loader, workspace, samples, seed, count, output, error);
        }
        finally
        {
            EngineLog.WriteToConsole = wasWriting;
        }
    }

    private static int Fuzz(FuzzLoader loader, Workspace workspace, IReadOnlyList<byte[]> samples, int seed, int count, TextWriter output, TextWriter error)
    {
        // Gives about ten progress steps: 100,000 inputs report at every 10,000th. The minimum of
        // 1 avoids a division by zero below for counts under 10.
        int step = Math.Max(count / 10, 1);
        // Evaluated lazily, so inputs are made as FuzzWatch asks for them and the progress lines
        // follow the run instead of all coming first.
        IEnumerable<byte[]> inputs = new Mutator(seed).Inputs(samples, count).Select((input, i) =>
        {
            if (i > 0 && i % step == 0)
            {
                error.WriteLine($"{loader.Name}: {i} of {count}");
            }

            return input;
        });
        int failures = FuzzWatch.Run(inputs, input => loader.Load(workspace, input), loader.Documented, HangLimit, failure =>
        {
            Report(output, failure, seed);
            return true;
        }, stuck =>
        {
            // The stuck input cannot be stopped: report it and end the run here.
            Report(output, stuck, seed);
            output.WriteLine($"{loader.Name}: stopped at a stuck input");
            // Flushed now because Exit ends the process without running the pending finally and
            // using blocks in Run.
            output.Flush();
            Environment.Exit(1);
        });
        output.WriteLine($"{loader.Name}: {count} inputs from {samples.Count} samples under seed {seed}: {(failures == 0 ? "none escaped" : $"{failures} escaped or hung")}");
        return failures == 0 ? 0 : 1;
    }

    private static void Report(TextWriter output, FuzzFailure failure, int seed)
    {
        // One report takes several writes; the lock keeps them together if reports come from
        // different threads.
        lock (output)
        {
            output.WriteLine(failure.Describe(seed));
            if (failure.Error is not null)
            {
                output.WriteLine(failure.Error.ToString());
            }

            output.WriteLine();
        }
    }

    /// <summary>
    /// Sorted ordinally, so the same folder and seed give the same inputs.
    /// </summary>
    private static List<byte[]> ReadSamples(string folder) =>
        [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    private static string Usage(IReadOnlyList<FuzzLoader> loaders)
    {
        // Pads names to the longest plus two, which lines up the descriptions. The list must not
        // be empty, since Max throws on it.
        int width = loaders.Max(l => l.Name.Length) + 2;
        return $"""
            Usage: fuzz <loader> [--seed N] [--count N] [--samples DIR]

            Feeds a loader of outside data inputs mutated from real samples and prints each input
            that escapes as an error the loader does not document, or that hangs; exits 1 if any.

            Loaders:
            {string.Join('\n', loaders.Select(l => "  " + l.Name.PadRight(width) + l.Description))}

            Options:
              --seed N       the seed of the mutations (default {DefaultSeed}); the same seed gives the same inputs
              --count N      how many inputs (default {DefaultCount})
              --samples DIR  mutate every file of DIR instead of the loader's own samples

            """;
    }

    /// <summary>
    /// Returns the exit code for a bad command line, so callers can report and leave in one
    /// statement.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("fuzz: " + message + " (see --help)");
        return 2;
    }
}
