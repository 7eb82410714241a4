namespace MainGame.Defines;

/// <summary>The game's panel kinds; each kind's template is loaded under the member's name.</summary>
public enum UIID
{
    MainPanel = 200000,
    LevelPanel = 200001,
    SuccessPanel = 200002,
    FailedPanel = 200003,
    EnterPanel = 200004,
    GuidePanel = 200005,
    AdLoadingPanel = 200006,
    FloatMessagePanel = 200007,
    SettingsPanel = 200008,
}
