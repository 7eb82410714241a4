using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a raylib window as the game does, draws one frame of as many quads and texts as the
/// game's title scene (52 rectangles, one text), prints when that frame was drawn, and closes.
/// </summary>
public static class Program
{
    public static int Main()
    {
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
}
