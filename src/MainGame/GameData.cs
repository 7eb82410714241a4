using VarnokFramework.Data;

namespace MainGame;

/// <summary>The level in progress: its hearts, its hints and the state of its board.</summary>
public sealed class GameData : IDataClass
{
    /// <summary>A level is in progress and can be continued.</summary>
    public bool HasSaveData;

    /// <summary>Hearts left in the level in progress.</summary>
    public int Health = 3;

    /// <summary>Hints left in the level in progress.</summary>
    public int HintNums = 3;

    /// <summary>The board's resolved flags: the compact JSON of a saved board state, one <c>Line</c> object per line.</summary>
    public string GameState = string.Empty;

    /// <summary>The level the board belongs to; 0 in saves written before boards carried it.</summary>
    public int Level;

    public override void InitWithDefaultData()
    {
        HasSaveData = false;
        Health = 3;
        HintNums = 3;
        GameState = string.Empty;
        Level = 0;
    }

    public override void RefreshDataByDay()
    {
    }

    public override void OnDataLoadFinish()
    {
        // A save may hold "GameState":null; the board code reads an empty state as "no board".
        GameState ??= string.Empty;
    }
}
