using VarnokFramework;

namespace MainGame;

/// <summary>Owns the game's two saved records, loaded on first use and written whenever they changed.</summary>
public sealed class SaveDataMgr : TSingleton<SaveDataMgr>
{
    private DataClassHandler<UserData>? _userDataHander;
    private DataClassHandler<GameData>? _gameDataHander;

    public override void OnSingletonInit()
    {
        _userDataHander = new DataClassHandler<UserData>();
        _userDataHander.EnableAutoSave();
        _userDataHander.Load();
        _gameDataHander = new DataClassHandler<GameData>();
        _gameDataHander.EnableAutoSave();
        _gameDataHander.Load();
    }

    public UserData GetUserData() => _userDataHander!.data!;

    public GameData GetGameData() => _gameDataHander!.data!;
}
