using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Templates;

/// <summary>A selectable of another assembly than the engine's, whose private fields it inherits.</summary>
internal sealed class GlowButton : Selectable
{
    [SerializeField]
    private float _glow;

    public float Glow => _glow;
}
