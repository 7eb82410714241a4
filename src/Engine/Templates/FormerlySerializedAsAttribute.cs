namespace Engine.Templates;

/// <summary>
/// A name a serialized field (or a component type) was known by before it was renamed: templates
/// that still use it read as if they used the new name, and are written with the new one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class FormerlySerializedAsAttribute(string oldName) : Attribute
{
    public string OldName { get; } = oldName;
}
