using System.Numerics;

namespace Engine;

/// <summary>
/// A host without a window: the clock moves only when a test says so, input is scripted, and
/// the display list of the last frame can be read. Pointer and key changes made between frames
/// are seen by the next frame.
/// </summary>
public sealed class HeadlessHost : Host
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(AppFolders folders, int width = 540, int height = 960)
        : base(folders)
    {
        Resize(width, height);
    }

    /// <summary>The display list of the last frame.</summary>
    public DisplayList Display => World.Display;

    /// <summary>Resizes the virtual window, as a player dragging its edge would.</summary>
    public void Resize(int width, int height) => World.SetScreenSize(width, height);

    /// <summary>Runs one frame that follows <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds = DefaultFrameSeconds) => RunFrame(seconds);

    public void StepFrames(int frames, float secondsPerFrame = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame(secondsPerFrame);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds, float frameSeconds = DefaultFrameSeconds)
    {
        double end = World.Clock.RealTime + seconds - 1e-9;
        while (World.Clock.RealTime < end)
        {
            RunFrame(Math.Min(frameSeconds, end + 1e-9 - World.Clock.RealTime));
        }
    }

    public void MovePointer(float x, float y) => World.Input.MovePointer(new Vector2(x, y));

    public void PointerDown(float x, float y)
    {
        MovePointer(x, y);
        World.Input.SetPointerButton(true);
    }

    public void PointerUp() => World.Input.SetPointerButton(false);

    /// <summary>Press, a frame, release, a frame.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        PointerDown(from.X, from.Y);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            MovePointer(p.X, p.Y);
            Step();
        }

        PointerUp();
        Step();
    }

    public void Wheel(float amount) => World.Input.AddWheel(amount);

    public void KeyDown(Key key) => World.Input.SetKey(key, true);

    public void KeyUp(Key key) => World.Input.SetKey(key, false);

    /// <summary>Key down, a frame, key up, a frame.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Types the text in one frame.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            World.Input.AddTyped(c);
        }

        Step();
    }

    public void Pause(bool paused) => World.SendPause(paused);
}
