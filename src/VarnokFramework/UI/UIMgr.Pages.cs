/*
 * Finishes what AttachPage starts: once the page's template has loaded, OnPageResLoadFinish checks
 * that the panel is still open, builds the page out of sight, ties it to the panel, opens it and
 * asks for a re-sort. InstantiateHidden also builds the panels themselves for PanelInfo. Answer
 * reports the result, either to the single callback or to the listeners gathered on a
 * single-instance page's wrap.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

// Pages attached to panels, and building templates under the hidden root.
public sealed partial class UIMgr
{
    /// <summary>Builds a template under the inactive hide root, then moves it, inactive, under <paramref name="parent"/>.</summary>
    internal SceneObject InstantiateHidden(Template template, RectTransform? parent)
    {
        SceneObject? hide = m_UIRoot?.hideRoot?.SceneObject;
        SceneObject made = template.Instantiate(hide);
        made.SetActive(false);
        if (parent is not null)
        {
            RectTransform.Of(made).SetParent(parent, worldPositionStays: false);
        }

        return made;
    }

    private void OnPageResLoadFinish(PanelInfo info, int panelID, int uiID, RectTransform parent, PanelInfo.PageWrap? wrap, Action<AbstractPage?>? callback, bool ok, IRes res)
    {
        // PanelInfo records are pooled, so by now this one may be reset to -1 or serve another
        // panel; a result for the old id is dropped.
        if (info.m_PanelID != panelID)
        {
            return;
        }

        if (info.m_NextMaster < 0)
        {
            Log.i("PanelInfo Already Close，But Still Call OnPageResLoadSuccess");
            return;
        }

        if (!ok || res.asset is not Template template)
        {
            EngineLog.Error("Failed to Attach Page!");
            return;
        }

        SceneObject made = InstantiateHidden(template, parent);
        AbstractPanel? panel = info.m_Panel;
        if (panel is null)
        {
            EngineLog.Error("AttachPage Failed To Find Panel:" + panelID);
            made.Destroy();
            return;
        }

        AbstractPage? page = made.GetComponent<AbstractPage>();
        if (page is null)
        {
            made.SetActive(true);
            EngineLog.Error("Failed To Find Page In UI:" + uiID);
            Answer(wrap, callback, null);
            return;
        }

        page.parentPage = panel;
        page.uiID = uiID;
        made.SetActive(true);
        page.OpenPage();
        panel.SetSortingOrderDirty();
        SetPanelSortingOrderDirty();
        if (wrap is not null)
        {
            // Set before Answer, so a listener that attaches the same page again is called back at
            // once instead of being queued.
            wrap.m_Page = page;
        }

        Answer(wrap, callback, page);
    }

    private static void Answer(PanelInfo.PageWrap? wrap, Action<AbstractPage?>? callback, AbstractPage? page)
    {
        if (wrap is null)
        {
            callback?.Invoke(page);
            return;
        }

        // Copied and cleared first, because a listener may attach again and add to the list while
        // this loop runs.
        Action<AbstractPage?>[] due = [.. wrap.m_Listeners];
        wrap.m_Listeners.Clear();
        foreach (Action<AbstractPage?> listener in due)
        {
            listener(page);
        }
    }
}
