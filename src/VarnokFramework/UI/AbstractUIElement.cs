using Engine;

namespace VarnokFramework;

/// <summary>The component base of interface elements.</summary>
public abstract class AbstractUIElement : Behaviour
{
}
