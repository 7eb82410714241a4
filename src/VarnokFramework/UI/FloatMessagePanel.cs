/*
 * Shows queued text on pooled, animated cards. A message arrives through the static ShowFloatMsg,
 * the open arguments or an instance call, and ShowMsg either starts a card at once or pushes the
 * message on a stack. While the panel is open, Update pops that stack, and it closes the panel
 * once the stack is empty and the card count is zero. A started card runs through a chain of
 * callbacks: the move, FadeAway, then Recycle. The last send time and the card count link these
 * paths, so a change to one path must keep both correct.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Hosting;
using Engine.Scene;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;
using VarnokFramework.Core.Pools;

namespace VarnokFramework.UI;

/// <summary>
/// Shows short messages on cards that float from a start to an end position and fade, above
/// every other panel. Bursts are spaced <see cref="m_SendOffsetTime"/> apart, newest first; the
/// panel opens on the first message and closes itself when nothing is left to show.
/// </summary>
[ComponentName("VarnokFramework.FloatMessagePanel")]
public sealed class FloatMessagePanel : AbstractPanel
{
    [SerializeField]
    private SceneObject? m_ItemTemplate = null;

    [SerializeField]
    private RectTransform? m_Root = null;

    [SerializeField]
    private Vector3 m_StartPos = Vector3.Zero;

    [SerializeField]
    private Vector3 m_EndPos = new(0f, 200f, 0f);

    [SerializeField]
    private float m_AnimTime = 1f;

    [SerializeField]
    private float m_SendOffsetTime = 0.1f;

    /// <summary>
    /// With A, B and C sent in one frame, A shows at once, then C, then B, each more than
    /// m_SendOffsetTime after the one before.
    /// </summary>
    private Stack<FloatMsg>? m_MsgList;
    private SceneObjectPool? m_ItemPool;

    // Far in the past, so the first message is shown at once.
    private float m_LastSendTime = -1e6f;
    /// <summary>
    /// Raised in ShowMsg and lowered in Recycle; a card that never reached Recycle would keep the
    /// panel open.
    /// </summary>
    private int m_AnimItemCount;
    private bool m_IsOpen;
    private bool m_IsInit;
    private Color m_InitColor = Color.White;

    public override int sortIndex => UIRoot.FLOAT_PANEL_INDEX;

    /// <summary>Cards on screen now.</summary>
    public int animItemCount => m_AnimItemCount;

    /// <summary>Messages waiting for their turn.</summary>
    public int waitingCount => m_MsgList?.Count ?? 0;

    /// <summary>Shows a message on the open panel, opening it first when needed.</summary>
    public static void ShowFloatMsg(string? message)
    {
        UIMgr? mgr = UIMgr.S;
        if (mgr is null)
        {
            return;
        }

        if (mgr.FindPanel(EngineUI.FloatMessagePanel) is FloatMessagePanel open)
        {
            open.PlayFloatMessage(message);
            return;
        }

        // The message travels in the callback because there is no panel to give it to yet; a
        // result of another type drops it.
        mgr.OpenPanel(EngineUI.FloatMessagePanel, p => (p as FloatMessagePanel)?.PlayFloatMessage(message));
    }

    public void ShowMsg(string? message) => PlayFloatMessage(message);

    public void PlayFloatMessage(string? message)
    {
        if (message is null || Application.IsQuitting)
        {
            return;
        }

        ShowMsg(new FloatMsg { message = message }, true);
    }

    public void ShowMsg(FloatMsg msgVo, bool check)
    {
        ArgumentNullException.ThrowIfNull(msgVo);
        Init();
        float now = (float)SceneObject.World.Clock.RealTime;
        // Only the time gap is tested, not the stack: at 0.1 seconds of spacing, a message 0.05
        // after the last card waits, while one 0.2 after it shows even ahead of waiting ones.
        // Update passes false because it has already tested the gap.
        if (check && now - m_LastSendTime <= m_SendOffsetTime)
        {
            m_MsgList!.Push(msgVo);
            return;
        }

        SceneObject? card = m_ItemPool?.Allocate();
        if (card is null)
        {
            // Without a pool or a card the message is dropped, before the count or the send time
            // changes.
            return;
        }

        card.SetActive(true);
        m_AnimItemCount++;
        card.GetComponent<FloatMessageItem>()?.SetFloatMsg(msgVo);
        RectTransform rect = RectTransform.Of(card);
        rect.SetParent(m_Root, worldPositionStays: false);
        rect.LocalPosition = m_StartPos;

        Text? text = card.GetComponent<FloatMessageItem>()?.text;
        Graphic? graphic = card.GetComponent<Graphic>();
        if (text is not null)
        {
            text.Color = text.Color with { A = 0 };
            text.FadeTo(1f, 0.05f);
        }

        if (graphic is not null)
        {
            // A reused card comes back with its background faded to alpha 0, so the template's
            // colour is restored.
            graphic.Color = m_InitColor;
        }

        // With the default times a card moves for 1 second and then fades for 1, so it is counted
        // for about 2 seconds.
        rect.LocalMoveTo(m_EndPos, m_AnimTime).SetEase(Ease.Linear).OnComplete(() => FadeAway(card, text, graphic));
        m_LastSendTime = now;
    }

    protected override void OnUIInit() => Init();

    protected override void OnOpen() => m_IsOpen = true;

    protected override void OnClose() => m_IsOpen = false;

    /// <summary>
    /// Showing the panel puts its whole hierarchy on the interface layer, the idle cards of the pool
    /// included; they go back to the parking layer, or they would stand drawn in a corner.
    /// </summary>
    protected internal override void OnBecomeVisible()
    {
        base.OnBecomeVisible();
        if (m_ItemPool?.root is { } idle)
        {
            UIPoolStrategy.S.ProcessContainer(idle);
        }
    }

    protected override void OnPanelOpen(object[] args)
    {
        if (args.Length > 0 && args[0] is string message)
        {
            PlayFloatMessage(message);
        }
    }

    /// <summary>
    /// An open panel asks for work on the next frame, since Update polls the clock and the card
    /// count; a closed one asks for none.
    /// </summary>
    protected override double NextWork => m_IsOpen ? WakeTime.NextFrame : WakeTime.Never;

    protected override void Update()
    {
        if (!m_IsOpen)
        {
            return;
        }

        if (m_MsgList is { Count: > 0 })
        {
            if ((float)SceneObject.World.Clock.RealTime - m_LastSendTime > m_SendOffsetTime)
            {
                ShowMsg(m_MsgList.Pop(), false);
            }
        }
        else if (m_AnimItemCount == 0)
        {
            CloseSelfPanel();
        }
    }

    protected override void BeforeDestroy()
    {
        m_ItemPool?.RemoveAllObject(true, false);
        // Recycle tests this for null, so a fade that ends later returns no card to the emptied
        // pool.
        m_ItemPool = null;
        m_MsgList?.Clear();
        base.BeforeDestroy();
    }

    private void Init()
    {
        if (m_IsInit)
        {
            return;
        }

        // Set before the template check, so a missing template is logged once; the stack is also
        // created first, because ShowMsg pushes to it without a null test.
        m_IsInit = true;
        m_MsgList = new Stack<FloatMsg>();
        if (m_ItemTemplate is null)
        {
            EngineLog.Error("FloatMessagePanel has no card template.");
            return;
        }

        m_InitColor = m_ItemTemplate.GetComponent<Graphic>()?.Color ?? Color.White;
        m_ItemPool = new SceneObjectPool();
        m_ItemPool.InitPool("FloatMessagePool", SceneObject, new SceneObjectCloneTemplate(m_ItemTemplate), -1, 5, UIPoolStrategy.S);
        m_ItemTemplate.SetActive(false);
    }

    private void FadeAway(SceneObject card, Text? text, Graphic? graphic)
    {
        text?.FadeTo(0f, 1f);
        if (graphic is null)
        {
            Recycle(card);
            return;
        }

        graphic.FadeTo(0f, 1f).OnComplete(() => Recycle(card));
    }

    private void Recycle(SceneObject card)
    {
        // The count drops even when the card cannot go back to the pool, as Update waits for zero.
        m_AnimItemCount--;
        if (m_ItemPool is not null && !card.IsDestroyRequested)
        {
            m_ItemPool.Recycle(card);
        }
    }
}
