using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies down the tree (nested groups multiply),
/// <see cref="Interactable"/> off makes the widgets below ignore the pointer while still blocking
/// it, and <see cref="BlocksPointer"/> off lets the pointer pass through to what lies beneath.
/// </summary>
[ComponentName("Engine.AlphaGroup")]
public sealed class AlphaGroup : Component
{
    [SerializeField]
    private float m_alpha = 1f;

    [SerializeField]
    private bool m_interactable = true;

    [SerializeField]
    private bool m_blocksPointer = true;

    public float Alpha
    {
        get => m_alpha;
        set => SetDrawn(ref m_alpha, Math.Clamp(value, 0f, 1f));
    }

    public bool Interactable
    {
        get => m_interactable;
        set => SetDrawn(ref m_interactable, value);
    }

    public bool BlocksPointer
    {
        get => m_blocksPointer;
        set => SetDrawn(ref m_blocksPointer, value);
    }
}
