namespace Engine.Templates;

/// <summary>
/// The stable name under which templates name a component type. Without it the type's full name
/// is used; give a type this attribute with its old full name before renaming or moving it, so
/// templates written before keep reading.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ComponentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
