namespace Engine.Drawing;

/// <summary>Layer numbers with a meaning to the engine.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The interface.</summary>
    public const int UI = 5;

    /// <summary>Objects parked out of sight (pools, cached panels); never drawn.</summary>
    public const int Parking = 10;
}
