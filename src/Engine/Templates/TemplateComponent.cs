using System.Reflection;

namespace Engine;

/// <summary>A component of a template node: its type and the values of its serialized fields.</summary>
internal sealed class TemplateComponent(Type type)
{
    public Type Type { get; } = type;

    public List<(FieldInfo Field, TemplateValue Value)> Fields { get; } = [];
}
