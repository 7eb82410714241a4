using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// Starts the built program as a player would, in its own process. Without a display the window
/// runs under a virtual screen (xvfb-run), which must then be installed.
/// </summary>
internal static class ProgramRunner
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "nonogram.dll");

    /// <summary>The window libraries the program can run on; every window test runs on each.</summary>
    public static readonly string[] BackendNames = ["sdl", "raylib"];

    /// <summary>The window libraries, as the cases of a window test.</summary>
    public static TheoryData<string> Backends() => [.. BackendNames];

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The native build that the publish script leaves under the repository's artifacts, when it has been made.</summary>
    public static string? PublishedProgram
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Nonogram.slnx")))
                {
                    string program = Path.Combine(dir.FullName, "artifacts", "nonogram", "nonogram");
                    return File.Exists(program) ? program : null;
                }
            }

            return null;
        }
    }

    public static (int ExitCode, string Output) Run(bool window, params string[] args) => Run(window, withoutDisplay: false, args);

    /// <summary>Runs the program; <paramref name="withoutDisplay"/> hides any display from it.</summary>
    public static (int ExitCode, string Output) Run(bool window, bool withoutDisplay, params string[] args) => Run(null, window, withoutDisplay, args);

    /// <summary>Runs <paramref name="executable"/> (a native build), or the built program when null.</summary>
    public static (int ExitCode, string Output) Run(string? executable, bool window, bool withoutDisplay, params string[] args) =>
        Run(executable, window, withoutDisplay, new Dictionary<string, string?>(), args);

    /// <summary>The same with environment variables set (a null value removes one).</summary>
    public static (int ExitCode, string Output) Run(string? executable, bool window, bool withoutDisplay, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string[] program = executable is null ? ["dotnet", ProgramDll] : [executable];
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach ((string name, string? value) in environment)
        {
            start.Environment[name] = value;
        }

        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        if (window && !withoutDisplay && !HasDisplay)
        {
            string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
                "The window tests need a display or xvfb-run (Debian package xvfb); neither is available.");
            start.FileName = xvfb;
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(program))
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = program[0];
            foreach (string a in program[1..])
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Wait(start);
    }

    /// <summary>
    /// Runs the window under its own virtual screen and, once the window shows, plays
    /// <paramref name="xdotoolActions"/> (xdotool commands, the window's id in $wid) against it;
    /// then waits for the program to end. Needs xvfb-run and xdotool.
    /// </summary>
    public static (int ExitCode, string Output) RunWithDeviceActions(string xdotoolActions, params string[] args) =>
        RunOnScreen("1280x1024", xdotoolActions, args);

    /// <summary>As <see cref="RunWithDeviceActions"/>, under a virtual screen of <paramref name="size"/> ("1366x768").</summary>
    public static (int ExitCode, string Output) RunOnScreen(string size, string xdotoolActions, params string[] args)
    {
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("This window test needs xvfb-run (Debian package xvfb).");
        if (FindOnPath("xdotool") is null)
        {
            throw new InvalidOperationException("This window test needs xdotool (Debian package xdotool).");
        }

        const string Script = """
            dotnet "$@" & app=$!
            wid=$(xdotool search --sync --onlyvisible --name Nonogram | head -1)
            ACTIONS
            wait $app
            """;
        var start = new ProcessStartInfo { FileName = xvfb, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-a", "-s", $"-screen 0 {size}x24", "bash", "-c", Script.Replace("ACTIONS", xdotoolActions, StringComparison.Ordinal), "runner", ProgramDll })
        {
            start.ArgumentList.Add(a);
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Wait(start);
    }

    private static (int ExitCode, string Output) Wait(ProcessStartInfo start)
    {
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not stop within two minutes.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
