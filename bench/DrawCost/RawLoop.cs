namespace DrawCost;

/// <summary>One frame of a window library drawn two ways: by the engine, and by a plain loop replaying the calls the engine's renderer made.</summary>
internal interface IRawLoop : IDisposable
{
    /// <summary>What the recorded frame holds, for the report.</summary>
    string Describe();

    /// <summary>Draws and presents the recorded frame with plain calls of the window library.</summary>
    void DrawFrame();
}
