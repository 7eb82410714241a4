using Engine.Drawing;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;

namespace VarnokFramework.UI;

/// <summary>
/// A circular wipe over the whole window, driven by "_Radium": 0.46 leaves the window open and
/// -0.1 covers it. The engine's circle wipe reads its own radius, a fraction of the longer side,
/// so the value is scaled to reach the corners exactly at 0.46.
/// </summary>
[ComponentName("VarnokFramework.SwitchAnimShaderEffect")]
public sealed class SwitchAnimShaderEffect : Behaviour
{
    public const string RADIUM = "_Radium";
    public const float OPEN_RADIUM = 0.46f;
    public const float CLOSED_RADIUM = -0.1f;

    [SerializeField]
    private RawImage? m_Image = null;

    [SerializeField]
    private Material? m_Material = null;

    [SerializeField]
    private float m_FadeInDuration = 1f;

    [SerializeField]
    private float m_FadeOutDuration = 1f;

    [SerializeField]
    private float m_Radium = 0.5f;

    private bool m_HasInit;

    public float radium => m_Radium;

    public Material? material => m_Material;

    /// <summary>Covers: 0.46 down to -0.1 with the default easing.</summary>
    public void FadeIn(Action? callback)
    {
        m_Radium = OPEN_RADIUM;
        Apply();
        Tweens.To(() => m_Radium, v => m_Radium = v, CLOSED_RADIUM, m_FadeInDuration).SetTarget(this).OnComplete(callback);
    }

    /// <summary>Uncovers: -0.1 up to 0.46, easing in.</summary>
    public void FadeOut(Action? callback)
    {
        m_Radium = CLOSED_RADIUM;
        Apply();
        Tweens.To(() => m_Radium, v => m_Radium = v, OPEN_RADIUM, m_FadeOutDuration).SetEase(Ease.InQuad).SetTarget(this).OnComplete(callback);
    }

    protected override void Awake() => Apply();

    /// <summary>The radius moves only by its tween, which keeps frames coming while it runs.</summary>
    protected override double NextWork => WakeTime.Never;

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!m_HasInit)
        {
            m_HasInit = true;
            m_Image ??= GetComponent<RawImage>();

            // Each copy wipes on its own, whatever material its template named.
            m_Material = new Material(Material.CircleWipe);
        }

        m_Material!.SetFloat(RADIUM, m_Radium);
        if (m_Image is not null)
        {
            System.Numerics.Vector2 size = m_Image.RectTransform.Size;
            float longer = MathF.Max(size.X, size.Y);
            float corner = longer <= 0f ? 0.5f : size.Length() / 2f / longer;
            m_Material.SetFloat(Material.RadiusName, m_Radium / OPEN_RADIUM * corner);
            m_Image.Material = m_Material;
        }
    }
}
