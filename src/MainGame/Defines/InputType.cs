namespace MainGame.Defines;

/// <summary>A cell's answer, and the player's marking mode. Stored as plain integers in level files and saves.</summary>
public enum InputType
{
    /// <summary>The cell is empty in the picture; as a mode, the player marks cells as empty.</summary>
    Cross = 0,

    /// <summary>The cell is filled in the picture; as a mode, the player marks cells as filled.</summary>
    Square = 1,

    /// <summary>Not used in level files and never selected by the game.</summary>
    Hint = 2,
}
