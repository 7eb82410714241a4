using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;
using VarnokFramework.Res;

namespace VarnokFramework.UI;

/// <summary>
/// An element the panel manager handles: a panel, or a page inside one. The family (the panel
/// and its pages) hears the panel's lifecycle as view events on the manager's bus under the
/// panel's id, and each member turns them into its own callbacks.
/// </summary>
public abstract class AbstractPage : AbstractUIElement
{
    [SerializeField]
    protected PanelEventLogType m_PanelEventLogType;

    [SerializeField]
    protected AbstractPage? m_ParentPage;

    protected int m_PanelID = -1;
    protected int m_UIID = -1;
    protected EventRegister? m_EventRegisterHelper;
    protected bool m_HasInitUI;
    protected bool m_HasOpen;
    protected ResLoader? m_GlobalResLoader;

    private OnEvent? m_ViewEventHandler;
    private int m_RegisteredPanelID = -1;

    public int uiID
    {
        get => m_UIID;
        set => m_UIID = value;
    }

    /// <summary>The family's panel id.</summary>
    public int panelID => GetParentPanelID();

    /// <summary>The registered template name of the kind; empty when unknown.</summary>
    public string uiName => m_UIID < 0 ? string.Empty : UIDataTable.Get(m_UIID)?.m_Name ?? string.Empty;

    public bool hasOpen => m_HasOpen;

    public AbstractPage? parentPage
    {
        get => m_ParentPage;
        set => m_ParentPage = value;
    }

    /// <summary>The panel id of the top of the family.</summary>
    public int GetParentPanelID()
    {
        AbstractPage top = this;
        while (top.m_ParentPage is not null && top.m_ParentPage != top)
        {
            top = top.m_ParentPage;
        }

        return top.m_PanelID;
    }

    internal void SetPanelID(int panelID) => m_PanelID = panelID;

    /// <summary>Sends a view event to the whole family: the event and the argument array as one element.</summary>
    public void SendViewEvent(int e, object[]? args)
    {
        int id = panelID;
        UIMgr? mgr = UIMgr.S;
        if (id <= 0 || mgr is null)
        {
            return;
        }

        mgr.uiEventSystem.Send(id, (ViewEvent)e, args ?? []);
    }

    public void SendViewEvent(ViewEvent e, object[]? args) => SendViewEvent((int)e, args);

    public void CloseSelfPanel() => SendViewEvent(ViewEvent.Action_ClosePanel, []);

    public void HideSelfPanel() => SendViewEvent(ViewEvent.Action_HidePanel, []);

    public void ShowSelfPanel() => SendViewEvent(ViewEvent.Action_ShowPanel, []);

    /// <summary>Registers on the process-wide bus; everything registered so is dropped when the page closes.</summary>
    public void RegisterEvent<T>(T key, OnEvent callback)
        where T : struct, IConvertible
    {
        if (m_EventRegisterHelper is null)
        {
            m_EventRegisterHelper = ObjectPool<EventRegister>.S.Allocate() ?? new EventRegister();
            m_EventRegisterHelper.eventSystem = EnumEventSystem.S;
        }

        m_EventRegisterHelper.Register(key, callback);
    }

    public void SendEvent<T>(T key, params object[] args)
        where T : struct, IConvertible => EnumEventSystem.S.Send(key, args);

    public void UnRegisterAllEvent()
    {
        if (m_EventRegisterHelper is not null)
        {
            ObjectPool<EventRegister>.S.Recycle(m_EventRegisterHelper);
            m_EventRegisterHelper = null;
        }
    }

    public void OpenDependPanel<T>(T uiID, params object[] args)
        where T : struct, IConvertible => OpenDependPanel(uiID, 1, args);

    public void OpenDependPanel<T>(T uiID, int sortIndexOffset, params object[] args)
        where T : struct, IConvertible => UIMgr.S?.OpenDependPanel(panelID, uiID, null, sortIndexOffset, args);

    public void CloseDependPanel<T>(T uiID)
        where T : struct, IConvertible => UIMgr.S?.CloseDependPanel(panelID, uiID);

    public void AttachPage<T>(T uiID, RectTransform? parent, Action<AbstractPage?>? listener, bool singleton)
        where T : struct, IConvertible => UIMgr.S?.AttachPage(panelID, uiID, parent, listener, singleton);

    public AbstractPage? GetPage<T>(T uiID)
        where T : struct, IConvertible => UIMgr.S?.FindPanelPage(panelID, uiID);

    /// <summary>Loads a resource through the page's own loader, at once.</summary>
    public object? LoadPageRes(string resName)
    {
        m_GlobalResLoader ??= ResLoader.Allocate("AbstractPage", null);
        return m_GlobalResLoader.LoadSync(resName);
    }

    /// <summary>A sprite over the whole texture of that name; null (logged) when it is not a texture.</summary>
    public Sprite? FindSprite(string spriteName)
    {
        if (LoadPageRes(spriteName) is Texture texture)
        {
            return Sprite.FromTexture(texture);
        }

        EngineLog.Error("Not Find Sprite:" + spriteName);
        return null;
    }

    public void ReleasePageRes(string resName) => m_GlobalResLoader?.ReleaseRes(resName);

    public void ReleaseAllGlobalRes()
    {
        if (m_GlobalResLoader is not null)
        {
            m_GlobalResLoader.Recycle2Cache();
            m_GlobalResLoader = null;
        }
    }

    /// <summary>Opens the page once per opening of its panel.</summary>
    public void OpenPage()
    {
        if (m_HasOpen)
        {
            return;
        }

        m_HasOpen = true;
        OnOpen();
        if (m_ParentPage is null)
        {
            UIMgr.S?.panelEventLogger?.LogPanelOpen(uiName, m_PanelEventLogType);
        }
    }

    public void ClosePage()
    {
        if (!m_HasOpen)
        {
            return;
        }

        m_HasOpen = false;
        UnRegisterAllEvent();
        OnClose();
        if (m_ParentPage is null)
        {
            UIMgr.S?.panelEventLogger?.LogPanelClose(uiName, m_PanelEventLogType);
        }
    }

    protected virtual void BeforeDestroy()
    {
    }

    private protected virtual void BeforeUIInit()
    {
    }

    protected virtual void OnUIInit()
    {
    }

    protected virtual void OnOpen()
    {
    }

    protected virtual void OnClose()
    {
    }

    protected virtual void OnSortingLayerUpdate()
    {
    }

    protected virtual void OnParamUpdate()
    {
    }

    protected virtual void OnViewEvent(int e, object[]? args)
    {
    }

    /// <summary>The when-created step: joins the family's view events, then initialises.</summary>
    protected sealed override void Awake()
    {
        if (m_ParentPage is null && this is not AbstractPanel)
        {
            // A page placed in its panel's template belongs to the nearest page above it.
            m_ParentPage = SceneObject.Parent?.GetComponentInParent<AbstractPage>();
        }

        BeforeUIInit();

        m_HasInitUI = true;
        int id = panelID;
        UIMgr? mgr = id > 0 ? UIMgr.S : null;
        if (mgr is not null)
        {
            m_ViewEventHandler ??= OnViewEventReceived;
            if (mgr.uiEventSystem.Register(id, m_ViewEventHandler))
            {
                m_RegisteredPanelID = id;
            }
        }

        OnUIInit();
    }

    protected sealed override void OnDestroy()
    {
        if (Application.IsQuitting)
        {
            return;
        }

        ClosePage();
        if (m_RegisteredPanelID > 0 && m_ViewEventHandler is not null)
        {
            UIMgr.S?.uiEventSystem.UnRegister(m_RegisteredPanelID, m_ViewEventHandler);
            m_RegisteredPanelID = -1;
        }

        BeforeDestroy();
        ReleaseAllGlobalRes();
        m_ParentPage = null;
    }

    private void OnViewEventReceived(int key, object[] param)
    {
        if (param is null || param.Length == 0)
        {
            return;
        }

        ViewEvent e = param[0] switch
        {
            ViewEvent v => v,
            int i => (ViewEvent)i,
            _ => ViewEvent.MIN,
        };
        switch (e)
        {
            case ViewEvent.OnPanelOpen:
                OpenPage();
                break;
            case ViewEvent.OnPanelClose:
                ClosePage();
                break;
            case ViewEvent.OnParamUpdate:
                OnParamUpdate();
                break;
            case ViewEvent.OnSortingLayerUpdate:
                OnSortingLayerUpdate();
                break;
        }

        OnViewEvent((int)e, param.Length > 1 ? param[1..] : null);
    }
}
