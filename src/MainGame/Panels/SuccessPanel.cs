using Engine.Templates;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using SdkAdapter.Event;
using VarnokFramework;
using VarnokFramework.Config;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>A solved level: its picture and the way to the next level. The advance is saved as the panel opens.</summary>
[ComponentName("MainGame.SuccessPanel")]
public sealed class SuccessPanel : AbstractPanel
{
    [SerializeField]
    private Button? _nextLevel = null;

    [SerializeField]
    private FinalMap? _finalMap5x5 = null;

    [SerializeField]
    private FinalMap? _finalMap10x10 = null;

    [SerializeField]
    private FinalMap? _finalMap15x15 = null;

    private FinalMap? _finalMap;

    protected override void OnOpen()
    {
        UserData user = SaveDataMgr.S.GetUserData();
        EventReportMgr.S.ReportEvent(ReportPointName.Finish_Game_Level, ReportPointArgsName.Level, user.CurrentLevel, EventPlatform.Firebase);
        int maxLv = AppConfig.S?.MaxLv ?? user.CurrentLevel;
        SaveDataMgr.S.FinishLevel(Math.Min(user.CurrentLevel + 1, maxLv));
        _nextLevel?.OnClick.AddListener(NextLevel);
    }

    protected override void OnPanelOpen(object[] args)
    {
        if (args.Length == 0 || args[0] is not List<ConfigLine> answer)
        {
            Log.w("SuccessPanel: opened without the level's answer");
            return;
        }

        _finalMap5x5?.SceneObject.SetActive(false);
        _finalMap10x10?.SceneObject.SetActive(false);
        _finalMap15x15?.SceneObject.SetActive(false);
        _finalMap = answer.Count switch
        {
            10 => _finalMap10x10,
            5 => _finalMap5x5,
            _ => _finalMap15x15,
        };
        if (_finalMap is not null)
        {
            _finalMap.SceneObject.SetActive(true);
            _finalMap.DrawFinalImg(answer);
        }
    }

    protected override void OnClose() => _nextLevel?.OnClick.RemoveListener(NextLevel);

    private void NextLevel() => PanelText.OpenLevel(this, false);
}
