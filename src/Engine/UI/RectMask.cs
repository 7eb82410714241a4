using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below its object to its rectangle.</summary>
[ComponentName("Engine.RectMask")]
public sealed class RectMask : Component
{
    [SerializeField]
    private bool m_clip = true;

    public bool Clip
    {
        get => m_clip;
        set => SetDrawn(ref m_clip, value);
    }
}
