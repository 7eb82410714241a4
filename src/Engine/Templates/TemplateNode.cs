namespace Engine;

/// <summary>One object of a parsed template: its name, flags, components with their field values, and children.</summary>
internal sealed class TemplateNode
{
    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    public int Layer { get; init; }

    /// <summary>The slash-separated names from the template's root, for log lines.</summary>
    public required string Path { get; init; }

    public List<TemplateComponent> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];
}
