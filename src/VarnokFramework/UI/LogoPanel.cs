using Engine.Frame;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>
/// The start-up panel. While open it fills itself up to 0.99 by 0.02 a frame; above that (set
/// from outside) it stops. It only keeps the amount: a view on its template draws it.
/// </summary>
[ComponentName("VarnokFramework.LogoPanel")]
public sealed class LogoPanel : AbstractPanel
{
    [SerializeField]
    private Image? m_FillImg = null;

    [SerializeField]
    private Text? m_FillText = null;

    private bool m_Refresh;
    private float m_FillAmount;
    private double m_OpenedAt;

    /// <summary>
    /// How long the panel is up before its progress shows: a start-up that gets through in less
    /// has nothing to report, and a frame drawn only to move the bar would delay it.
    /// </summary>
    public const double ProgressShownAfter = 0.25;

    /// <summary>The fill from 0 to 1.</summary>
    public float fillAmount => m_FillAmount;

    public Image? fillImage => m_FillImg;

    public Text? fillText => m_FillText;

    public void SetProgress(float value) => m_FillAmount = value;

    /// <summary>Real seconds since the panel opened.</summary>
    public double secondsOpen => SceneObject.World.Clock.RealTime - m_OpenedAt;

    /// <summary>True once the view draws the progress (the start-up has taken real time).</summary>
    public bool progressShown => secondsOpen >= ProgressShownAfter;

    protected override void OnOpen()
    {
        m_Refresh = true;
        m_OpenedAt = SceneObject.World.Clock.RealTime;
    }

    protected override void OnClose() => m_Refresh = false;

    protected override double NextWork => m_Refresh ? WakeTime.NextFrame : WakeTime.Never;

    protected override void Update()
    {
        if (!m_Refresh)
        {
            return;
        }

        if (m_FillAmount <= 0.99f)
        {
            m_FillAmount = MathF.Min(m_FillAmount + 0.02f, 0.99f);
        }
        else
        {
            m_Refresh = false;
        }
    }
}
