namespace VarnokFramework.UI;

/// <summary>The framework's own panel kinds; a kind's template is loaded under the member's name.</summary>
public enum EngineUI
{
    Engine = 100000,
    LogoPanel = 100001,
    FloatMessagePanel = 100002,
    TransitionPanel = 100003,
    MaskPanel = 100004,
}
