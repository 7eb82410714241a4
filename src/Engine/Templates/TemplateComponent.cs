namespace Engine.Templates;

/// <summary>A component of a template node: its registered type and the values of its serialized fields.</summary>
internal sealed class TemplateComponent(ComponentInfo info)
{
    public ComponentInfo Info { get; } = info;

    public Type Type => Info.Type;

    public List<(SerializedField Field, TemplateValue Value)> Fields { get; } = [];
}
