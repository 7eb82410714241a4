namespace VarnokFramework.UI;

/// <summary>Chooses the open panels that <see cref="UIMgr.DestroyAllPanel"/> removes.</summary>
public delegate bool PanelCloseFilter(int panelID, int uiID);
