namespace Engine.Templates;

/// <summary>
/// Names the generated class that registers an assembly's component types, so the registration
/// of an assembly that references this one can call it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class ComponentAssemblyAttribute(Type registrar) : Attribute
{
    public Type Registrar { get; } = registrar;
}
