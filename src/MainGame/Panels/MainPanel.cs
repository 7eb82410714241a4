/*
 * Frames a running level with its number and a banner that is shown on opening and hidden on
 * closing, and leads back to the entry panel by closing the level first.
 */
using Engine.Templates;
using Engine.UI;
using MainGame.Defines;
using SdkAdapter.Ads;
using VarnokFramework.Core.Events;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>The frame under a running level: its number, the way back to the entry, and the banner.</summary>
[ComponentName("MainGame.MainPanel")]
public sealed class MainPanel : AbstractPanel
{
    [SerializeField]
    private Button? _backToMain = null;

    [SerializeField]
    private Text? _curLv = null;

    protected override void OnOpen()
    {
        PanelText.SetLevel(_curLv, "level", SaveDataMgr.S.GetUserData().CurrentLevel);
        // The level is read again inside the handler, so the label shows the level current at the
        // language change, not the one at opening.
        RegisterEvent(EngineEventID.OnLanguageChange, (_, _) => PanelText.SetLevel(_curLv, "level", SaveDataMgr.S.GetUserData().CurrentLevel));
        AdsMgr.S.ShowBanner("banner0");
        _backToMain?.OnClick.AddListener(BackToMain);
    }

    protected override void OnClose()
    {
        _backToMain?.OnClick.RemoveListener(BackToMain);
        AdsMgr.S.HideBanner();
    }

    private void BackToMain()
    {
        UIMgr? mgr = UIMgr.S;
        // Checked before anything closes, so without a manager the level simply stays open.
        if (mgr is null)
        {
            return;
        }

        mgr.ClosePanelAsUIID(UIID.LevelPanel);
        mgr.ClosePanel(this);
        mgr.OpenPanel(UIID.EnterPanel);
    }
}
