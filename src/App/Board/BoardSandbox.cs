using System.Globalization;
using Engine.Scene;
using Engine.UI;
using MainGame;
using MainGame.Defines;
using MainGame.Level;
using VarnokFramework.UI;

namespace App.Board;

/// <summary>Opens the level panel on a level and names it in the title.</summary>
public sealed class BoardSandbox : Behaviour
{
    public Text? Title { get; set; }

    public int Level { get; private set; }

    /// <summary>A new game of <paramref name="level"/>, kept inside the levels the store has.</summary>
    public void Open(int level)
    {
        int max = Math.Max(1, LevelMgr.S.levelCount);
        Level = Math.Clamp(level, 1, max);
        UserData user = SaveDataMgr.S.GetUserData();
        user.CurrentLevel = Level;
        user.SetDataDirty();

        // An open level panel takes the new request as a new start.
        UIMgr.S!.OpenPanel(UIID.LevelPanel, Level, false);
        if (Title is not null)
        {
            Title.Value = string.Format(CultureInfo.InvariantCulture, "Level {0} of {1}", Level, max);
        }
    }
}
