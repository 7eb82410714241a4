using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>A floating card: its text, and a background that grows with a longer text.</summary>
[ComponentName("VarnokFramework.FloatMessageItem")]
public sealed class FloatMessageItem : Behaviour
{
    [SerializeField]
    private Text? m_Text = null;

    [SerializeField]
    private RectTransform? m_Bg = null;

    private float m_StartTextHeight;
    private float m_BgStartHeight;
    private bool m_Measured;

    public Text? text => m_Text;

    public void SetFloatMsg(FloatMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Measure();
        if (m_Text is null)
        {
            return;
        }

        m_Text.Value = msg.message;

        // A pooled card goes back to its start height, so a short message after a long one is not
        // left on a tall card.
        float grown = MathF.Max(0f, m_Text.PreferredHeight - m_StartTextHeight);
        m_Text.RectTransform.SetSize(1, m_StartTextHeight + grown);
        m_Bg?.SetSize(1, m_BgStartHeight + grown);
    }

    protected override void Awake() => Measure();

    private void Measure()
    {
        if (m_Measured)
        {
            return;
        }

        m_Measured = true;
        m_StartTextHeight = m_Text?.RectTransform.Size.Y ?? 0f;
        m_BgStartHeight = m_Bg?.Size.Y ?? 0f;
    }
}
