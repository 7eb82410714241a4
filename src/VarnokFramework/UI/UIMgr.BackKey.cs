/*
 * Offers a back key press to the open panels from the end of the active list to its start, until
 * one answers with the block flag. The walk runs over a copy, because a panel's answer may open or
 * close panels. Marking the key event as processed is separate and does not end the walk.
 */
using Engine.Scene;
using VarnokFramework.Core.Events;

namespace VarnokFramework.UI;

// The back key, walked from the top panel down.
public sealed partial class UIMgr
{
    private void OnBackKeyDown(int key, object[] param)
    {
        if (SceneObject.World != World.CurrentOrNull || IsDestroyRequested)
        {
            // A manager of an ended world stops listening.
            EnumEventSystem.S.UnRegister(EngineEventID.BackKeyDown, m_BackKeyHandler!);
            return;
        }

        KeyCodeEventInfo? info = param is { Length: > 0 } ? param[0] as KeyCodeEventInfo : null;
        int count = m_ActivePanelInfoList.Count;
        if (m_WalkBuffer.Length < count)
        {
            m_WalkBuffer = new PanelInfo[count * 2];
        }

        m_ActivePanelInfoList.CopyTo(m_WalkBuffer);
        // Instances are pooled and get a new id on reuse, so comparing ids skips one that now
        // stands for another panel.
        int[] ids = new int[count];
        for (int i = 0; i < count; i++)
        {
            ids[i] = m_WalkBuffer[i].m_PanelID;
        }

        for (int i = count - 1; i >= 0; i--)
        {
            PanelInfo walked = m_WalkBuffer[i];
            AbstractPanel? panel = walked.m_PanelID == ids[i] ? walked.m_Panel : null;
            if (panel is null)
            {
                continue;
            }

            BackKeyCodeResult result = panel.OnBackKeyDown();
            if ((result & BackKeyCodeResult.PROCESS) != 0)
            {
                info?.Process();
            }

            if ((result & BackKeyCodeResult.BLOCK) != 0)
            {
                break;
            }
        }

        // Drops the references, so the reused buffer keeps no instances alive.
        Array.Clear(m_WalkBuffer, 0, count);
    }
}
