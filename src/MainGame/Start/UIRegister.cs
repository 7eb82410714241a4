using MainGame.Defines;
using VarnokFramework.UI;

namespace MainGame.Start;

/// <summary>Registers every panel kind the game opens, each under its member's name.</summary>
public static class UIRegister
{
    public static void Register()
    {
        UIDataTable.AddPanelData(EngineUI.LogoPanel, null, true, 0);
        UIDataTable.AddPanelData(EngineUI.FloatMessagePanel, null, true, 0);
        UIDataTable.AddPanelData(EngineUI.MaskPanel, null, true, 0);
        for (int id = (int)UIID.MainPanel; id <= (int)UIID.SettingsPanel; id++)
        {
            UIDataTable.AddPanelData((UIID)id, null, true, 0);
        }
    }
}
