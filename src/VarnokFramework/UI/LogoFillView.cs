using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>
/// Draws the logo panel's fill into its bar and its percentage, each frame after the panel moved
/// it, once the panel has been up long enough for progress to mean something.
/// </summary>
[ComponentName("VarnokFramework.LogoFillView")]
public sealed class LogoFillView : Behaviour
{
    [SerializeField]
    private LogoPanel? m_Panel = null;

    private float m_Shown = -1f;
    private readonly string[] m_Percent = new string[101];

    /// <summary>Mirrors the panel, which asks for the frames while it fills.</summary>
    protected override double NextWork => WakeTime.Never;

    // The first fill is shown as the panel appears, in the frame that draws it, not one frame later.
    protected override void Awake() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        LogoPanel? panel = m_Panel;
        if (panel is null || panel.fillAmount == m_Shown || (m_Shown >= 0f && !panel.progressShown))
        {
            return;
        }

        m_Shown = panel.fillAmount;
        float amount = Math.Clamp(m_Shown, 0f, 1f);
        if (panel.fillImage is Image bar)
        {
            bar.FillAmount = amount;
        }

        if (panel.fillText is Text text)
        {
            int percent = (int)MathF.Floor((amount * 100f) + 0.5f);
            text.Value = m_Percent[percent] ??= percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }
}
