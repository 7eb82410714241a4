using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a raylib window as the game does, draws one frame of as many quads and texts as the
/// game's title scene (52 rectangles, one text), prints when that frame was drawn, and closes.
/// With <c>--board15 SECONDS</c> it instead draws a 15 x 15 board (225 cells with their lines,
/// 30 clue texts) in every frame at 60 frames a second for that long: what a game that redraws
/// everything every frame costs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--board15", string seconds])
        {
            return Board15(double.Parse(seconds, CultureInfo.InvariantCulture));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Nonogram");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("BareWindow: no window could be opened.");
            return 1;
        }

        // The same frame-rate setting as the game's timed launch, so neither waits after its first frame.
        Raylib.SetTargetFPS(1000);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(245, 241, 232, 255));
        Raylib.DrawRectangle(0, 0, 540, 960, new Color(245, 241, 232, 255));
        Raylib.DrawText("Nonogram", 100, 77, 67, new Color(43, 43, 43, 255));
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                var cell = new Rectangle(27 + (column * 97.2f), 285 + (row * 97.2f), 97.2f, 97.2f);
                Raylib.DrawRectangleRec(cell, Color.White);
                Raylib.DrawRectangleLinesEx(cell, 2f, new Color(90, 90, 90, 255));
            }
        }

        Raylib.DrawRectangleLinesEx(new Rectangle(27, 285, 486, 486), 4f, new Color(90, 90, 90, 255));
        Raylib.EndDrawing();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn at {(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds:F6}"));
        Raylib.CloseWindow();
        return 0;
    }

    private static int Board15(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Nonogram");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("BareWindow: no window could be opened.");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        var paper = new Color(245, 241, 232, 255);
        var line = new Color(90, 90, 90, 255);
        var ink = new Color(43, 43, 43, 255);
        string[] clues = [.. Enumerable.Range(0, 30).Select(i => ((i * 7 % 15) + 1).ToString(CultureInfo.InvariantCulture))];
        double end = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(paper);
            const float cell = 28.6f;
            for (int row = 0; row < 15; row++)
            {
                for (int column = 0; column < 15; column++)
                {
                    var r = new Rectangle(82 + (column * cell), 245 + (row * cell), cell, cell);
                    Raylib.DrawRectangleRec(r, Color.White);
                    Raylib.DrawRectangleLinesEx(r, 1f, line);
                }
            }

            for (int i = 0; i < 15; i++)
            {
                Raylib.DrawText(clues[i], 90 + (int)(i * cell), 220, 14, ink);
                Raylib.DrawText(clues[15 + i], 60, 250 + (int)(i * cell), 14, ink);
            }

            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
