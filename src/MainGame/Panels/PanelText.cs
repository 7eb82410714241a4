using Engine.UI;
using MainGame.Defines;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace MainGame.Panels;

/// <summary>The panels' labels: a translated text followed by a level number.</summary>
internal static class PanelText
{
    public static void SetLevel(Text? text, string key, int level)
    {
        if (text is not null)
        {
            text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", I18NMgr.S.GetCurrentLanguageStr(key), level);
        }
    }

    /// <summary>Closes the panel that asked, opens the frame and then the board of the current level.</summary>
    public static void OpenLevel(AbstractPanel from, bool isContinue)
    {
        UIMgr? mgr = UIMgr.S;
        if (mgr is null)
        {
            return;
        }

        int level = SaveDataMgr.S.GetUserData().CurrentLevel;
        mgr.ClosePanel(from);
        mgr.OpenPanel(UIID.MainPanel);
        mgr.OpenPanel(UIID.LevelPanel, level, isContinue);
    }
}
