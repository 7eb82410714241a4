using VarnokFramework;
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
    }

    public UserData GetUserData() => _userDataHander!.data!;

    public GameData GetGameData() => _gameDataHander!.data!;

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
