using System.Diagnostics;
using System.Globalization;
using App;
using Engine.Drawing;
using Engine.Hosting;
using Engine.RaylibBackend;
using Engine.Sdl;
using Engine.Storage;
using Engine.UI;
using MainGame.Board;
using VarnokFramework.UI;
using static SDL.SDL3;

namespace DrawCost;

/// <summary>
/// What a drawn frame of the board costs in the engine against a plain loop of the window library
/// issuing the same calls. The engine opens the board scene on a level in a real window; one
/// frame is drawn with its renderer's calls written down; then, in alternating batches, the engine
/// draws frames (each with one cell's colour changed, as a drag does, or with everything marked
/// changed) and the plain loop replays the written calls. Frame pacing and vertical sync are off
/// in both. Reports the median per frame of wall time, of the process's processor time (the
/// software rasteriser's threads included) and of the main thread's, their ratios engine / plain,
/// and the bytes the engine allocates per frame.
///
///   DrawCost [--backend raylib|sdl] [--level N] [--frames N] [--rounds N] [--change cell|all]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string backend = Option(args, "--backend", "raylib");
        int level = int.Parse(Option(args, "--level", "29"), CultureInfo.InvariantCulture);
        int frames = int.Parse(Option(args, "--frames", "200"), CultureInfo.InvariantCulture);
        int rounds = int.Parse(Option(args, "--rounds", "15"), CultureInfo.InvariantCulture);
        string change = Option(args, "--change", "cell");
        if (backend is not ("raylib" or "sdl") || change is not ("cell" or "all") || frames < 1 || rounds < 1)
        {
            Console.Error.WriteLine("DrawCost [--backend raylib|sdl] [--level N] [--frames N] [--rounds N] [--change cell|all]");
            return 2;
        }

        string data = Directory.CreateTempSubdirectory("drawcost").FullName;
        try
        {
            var folders = new AppFolders(data, Path.Combine(data, "settings.json"), Path.Combine(AppContext.BaseDirectory, "assets"));
            Color paper = Palette.Paper;
            using Host host = backend == "raylib"
                ? new RaylibHost(folders, new RaylibHostOptions { Title = "Nonogram", Background = paper, TargetFps = 1000 })
                : new SdlHost(folders, new SdlHostOptions { Title = "Nonogram", Background = paper, TargetFps = 1000 });
            CommandLine options = CommandLine.Parse(["--scene", "board", "--level", level.ToString(CultureInfo.InvariantCulture), "--mute"], out string? error)
                ?? throw new InvalidOperationException(error);
            App.Program.ProvideRunOptions(host.World, options);
            if (!SceneCatalog.TryBuild("board", host.World, options))
            {
                Console.Error.WriteLine("DrawCost: the board scene could not be built.");
                return 1;
            }

            Settle(host);
            List<LevelTile> tiles = host.World.FindComponents<LevelTile>();
            Image cell = tiles.Count > 0 && tiles[0].GetComponent<Image>() is { } image ? image
                : throw new InvalidOperationException("The board shows no cells.");
            using IRawLoop raw = backend == "raylib"
                ? RawRaylib((RaylibHost)host, paper)
                : RawSdl((SdlHost)host, paper);
            Console.WriteLine($"level {level} ({tiles.Count} cells) on {backend}, {host.World.Display.Count} display-list commands; {raw.Describe()}");
            Console.WriteLine($"{rounds} rounds of {frames} frames each way, alternating; engine frames with {(change == "cell" ? "one cell's colour changed" : "everything marked changed")}");
            Measure(host, raw, cell, change == "all", frames, rounds);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static IRawLoop RawRaylib(RaylibHost host, Color paper)
    {
        // A frame's turn is the host's to keep (it is off here); vertical sync goes off too.
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        return new RaylibRawLoop(host, new Raylib_cs.Color(paper.R, paper.G, paper.B, paper.A));
    }

    private static unsafe IRawLoop RawSdl(SdlHost host, Color paper)
    {
        SDL_SetRenderVSync(host.Renderer.Handle, 0);
        return new SdlRawLoop(host, paper);
    }

    /// <summary>Runs frames until the scene's start (its services, the level panel's opening) has settled.</summary>
    private static void Settle(Host host)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 2.0)
        {
            host.RunFrameNow();
            Thread.Sleep(1);
        }
    }

    private static void Measure(Host host, IRawLoop raw, Image cell, bool all, int frames, int rounds)
    {
        Color a = cell.Color;
        Color b = LevelTile.HighlightColor == a ? Color.White : LevelTile.HighlightColor;
        var engine = new List<Sample>(rounds);
        var plain = new List<Sample>(rounds);
        long engineBytes = 0, engineFrames = 0, undrawn = 0;

        // Two seconds of each first, not counted: code compiled at its last tier, caches warm.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2.0)
        {
            RunBatch(host, raw, cell, a, b, all, 10, engine: true, out _, out _);
            RunBatch(host, raw, cell, a, b, all, 10, engine: false, out _, out _);
        }

        s_allocatingFrames = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int turn = 0; turn < 2; turn++)
            {
                bool isEngine = (round + turn) % 2 == 0;
                Sample s = RunBatch(host, raw, cell, a, b, all, frames, isEngine, out long bytes, out int missed);
                (isEngine ? engine : plain).Add(s);
                if (isEngine)
                {
                    engineBytes += bytes;
                    engineFrames += frames;
                    undrawn += missed;
                }
            }
        }

        cell.Color = a;
        static double Median(IEnumerable<double> values)
        {
            double[] v = [.. values.Order()];
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
        }

        Console.WriteLine("per frame, medians of the rounds     engine      plain   engine / plain (median of the rounds' ratios)");
        Line("wall time (µs)", engine.Select(s => s.Wall), plain.Select(s => s.Wall));
        Line("process processor time (µs)", engine.Select(s => s.Process), plain.Select(s => s.Process));
        Line("main thread processor time (µs)", engine.Select(s => s.Thread), plain.Select(s => s.Thread));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine bytes allocated per frame: {(double)engineBytes / engineFrames:F1}{(undrawn > 0 ? $" ({undrawn} frames did not draw)" : string.Empty)}; frames that allocated: {s_allocatingFrames} of {engineFrames}"));

        void Line(string name, IEnumerable<double> e, IEnumerable<double> p)
        {
            double[] ratios = [.. e.Zip(p, (x, y) => x / y)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-36}{Median(e) * 1e6 / frames,7:F1}   {Median(p) * 1e6 / frames,8:F1}   {Median(ratios),6:F3} (range {ratios.Min():F3}–{ratios.Max():F3})"));
        }
    }

    private static Sample RunBatch(Host host, IRawLoop raw, Image cell, Color a, Color b, bool all, int frames, bool engine, out long bytes, out int undrawn)
    {
        undrawn = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double process = CpuClock.Process(), thread = CpuClock.Thread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (engine)
            {
                if (all)
                {
                    host.World.MarkChanged();
                }
                else
                {
                    cell.Color = cell.Color == a ? b : a;
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                if (!host.RunFrameNow())
                {
                    undrawn++;
                }

                if (GC.GetAllocatedBytesForCurrentThread() != before)
                {
                    s_allocatingFrames++;
                }
            }
            else
            {
                raw.DrawFrame();
            }
        }

        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var sample = new Sample(wall, CpuClock.Process() - process, CpuClock.Thread() - thread);
        bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return sample;
    }

    private static int s_allocatingFrames;

    private static string Option(string[] args, string name, string fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }

    private readonly record struct Sample(double Wall, double Process, double Thread);
}
