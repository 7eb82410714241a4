using VarnokFramework;
using VarnokFramework.Data;
using VarnokFramework.Localisation;
using VarnokFramework.Loop;
using VarnokFramework.UI;

namespace MainGame;

/// <summary>
/// Owns the game's two saved records, loaded on first use and written whenever they changed.
/// When a record stops reaching its file the player is told once in the run, with a floating
/// message, that progress cannot be saved; the handlers keep trying at each later save point.
/// </summary>
public sealed class SaveDataMgr : TSingleton<SaveDataMgr>
{
    /// <summary>The string key of the message shown when progress cannot be saved.</summary>
    public const string SAVE_FAULT_KEY = "savefailed";

    private DataClassHandler<UserData>? _userDataHander;
    private DataClassHandler<GameData>? _gameDataHander;
    private bool _playerTold;

    // A finished level's advance waits here until the board record that says "nothing in progress"
    // is on disk: written the other way round, a kill between the two writes would continue the
    // solved level's board as the next level.
    private bool m_ProgressWaits;

    public override void OnSingletonInit()
    {
        _userDataHander = new DataClassHandler<UserData>();
        _userDataHander.onSaveFault += TellPlayerOnce;
        _userDataHander.EnableAutoSave();
        _userDataHander.Load();
        _gameDataHander = new DataClassHandler<GameData>();
        _gameDataHander.onSaveFault += TellPlayerOnce;
        _gameDataHander.EnableAutoSave();
        _gameDataHander.Load();
        DropBoardOfAnotherLevel();

        // After the handlers' own listeners, so that each frame's board write comes first.
        FrameBehaviour? frame = FrameBehaviour.S;
        if (frame is not null)
        {
            frame.AddLateUpdateListener(WriteWaitingProgress);
            frame.AddAppPauseListener(pause =>
            {
                if (pause)
                {
                    WriteWaitingProgress();
                }
            });
            frame.AddAppQuitListener(WriteWaitingProgress);
        }
    }

    public UserData GetUserData() => _userDataHander!.data!;

    public GameData GetGameData() => _gameDataHander!.data!;

    /// <summary>
    /// A level is solved: the board record is cleared and written at once, and the player is on
    /// <paramref name="nextLevel"/> from now on; that advance is written only after the board
    /// record, so every state a kill can leave between them is one the game can go on from.
    /// </summary>
    public void FinishLevel(int nextLevel)
    {
        GameData game = GetGameData();
        game.HasSaveData = false;
        game.Health = 3;
        game.SetDataDirty();
        GetUserData().CurrentLevel = nextLevel;
        m_ProgressWaits = true;
        _gameDataHander!.Save(false);
        WriteWaitingProgress();
    }

    private void WriteWaitingProgress()
    {
        if (!m_ProgressWaits || GetGameData().isDirty)
        {
            return;
        }

        m_ProgressWaits = false;
        GetUserData().SetDataDirty();
        _userDataHander!.Save(false);
    }

    // A board saved for another level than the player's (a damaged or older progress record) is
    // never continued as this one. Saves from before boards carried their level (0) are trusted.
    private void DropBoardOfAnotherLevel()
    {
        GameData game = GetGameData();
        int level = GetUserData().CurrentLevel;
        if (!game.HasSaveData || game.Level == 0 || game.Level == level)
        {
            return;
        }

        Log.w($"SaveDataMgr: the saved board is of level {game.Level}, not of the player's level {level}; it is not continued");
        game.InitWithDefaultData();
        game.SetDataDirty();
    }

    /// <summary>True while either record's changes are not reaching its file.</summary>
    public bool IsSaveFaulted => (_userDataHander?.saveFaulted ?? false) || (_gameDataHander?.saveFaulted ?? false);

    private void TellPlayerOnce()
    {
        if (_playerTold)
        {
            return;
        }

        _playerTold = true;
        FloatMessagePanel.ShowFloatMsg(I18NMgr.S.GetCurrentLanguageStr(SAVE_FAULT_KEY));
    }
}
