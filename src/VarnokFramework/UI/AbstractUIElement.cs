using Engine.Scene;

namespace VarnokFramework.UI;

/// <summary>The component base of interface elements.</summary>
public abstract class AbstractUIElement : Behaviour
{
}
