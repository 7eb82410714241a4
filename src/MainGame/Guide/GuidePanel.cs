using Engine.Diagnostics;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using VarnokFramework;
using VarnokFramework.UI;

namespace MainGame.Guide;

/// <summary>The tutorial over the level panel: runs its steps in order, one check per frame, until skipped.</summary>
[ComponentName("MainGame.GuidePanel")]
public sealed class GuidePanel : AbstractPanel
{
    [SerializeField]
    private Button? _skipBtn;

    [SerializeField]
    private List<GuideStep> _guideSteps = [];

    [SerializeField]
    private SceneObject? _desGo;

    [SerializeField]
    private Text? _desContent;

    private readonly Queue<GuideStep> _GuideSteps = new();

    private GuideStep? _curGuideStep;

    private LevelPanel? m_SkipLevelPanel;

    private Action? m_OnSkip;

    /// <summary>The running step, or null before the start and after the last.</summary>
    public GuideStep? CurrentStep => _curGuideStep;

    public void ShowDes(string content)
    {
        _desGo?.SetActive(true);
        if (_desContent is not null)
        {
            _desContent.Value = content;
        }
    }

    public void HideDes()
    {
        _desGo?.SetActive(false);
        if (_desContent is not null)
        {
            _desContent.Value = string.Empty;
        }
    }

    protected override void OnPanelOpen(object[] args)
    {
        base.OnPanelOpen(args);
        // Opened again over a restarted level: the running step ends first, or its highlight stays on beside the new first step's.
        _curGuideStep?.EndStep();
        HideDes();
        _GuideSteps.Clear();
        _curGuideStep = null;
        LevelPanel? levelPanel = args.Length > 0 ? args[0] as LevelPanel : null;
        m_SkipLevelPanel = levelPanel;
        if (levelPanel is null)
        {
            Log.e("GuidePanel: opened without the level panel; the tutorial does not start");
        }
        else
        {
            foreach (GuideStep step in _guideSteps)
            {
                step.InitStep(levelPanel);
                _GuideSteps.Enqueue(step);
            }

            if (_GuideSteps.TryDequeue(out GuideStep? first))
            {
                _curGuideStep = first;
                first.StartStep();
            }
        }

        if (_skipBtn is not null)
        {
            m_OnSkip ??= Skip;
            _skipBtn.OnClick.RemoveAllListeners();
            _skipBtn.OnClick.AddListener(m_OnSkip);
        }
    }

    /// <summary>A step ends on what the player did (a line solved, a dialog closed), which itself wakes the world.</summary>
    protected override double NextWork => WakeTime.Never;

    protected override void Update()
    {
        // The tutorial belongs to its board: leaving the board (the frame's back button) ends it.
        if (m_SkipLevelPanel is not null && UIMgr.S?.FindPanel(UIID.LevelPanel) != m_SkipLevelPanel)
        {
            m_SkipLevelPanel = null;
            _curGuideStep = null;
            UIMgr.S?.ClosePanel(this);
            return;
        }

        if (_curGuideStep is null || !_curGuideStep.CheckFinish())
        {
            return;
        }

        _curGuideStep.EndStep();
        if (_GuideSteps.TryDequeue(out GuideStep? next))
        {
            _curGuideStep = next;
            next.StartStep();
        }
        else
        {
            EngineLog.Info("Finish");
            _curGuideStep = null;
        }
    }

    private void Skip()
    {
        m_SkipLevelPanel?.GuideChangeToNormal();
        UIMgr.S?.ClosePanel(this);
    }
}
