namespace Engine.Templates;

/// <summary>One object of a parsed template: its name, flags, components with their field values, and children.</summary>
internal sealed class TemplateNode
{
    private const int MaxShownName = 40;
    private const int MaxShownPath = 160;

    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    public int Layer { get; init; }

    public TemplateNode? Parent { get; init; }

    /// <summary>
    /// The slash-separated names from the template's root, for log lines; long names and deep
    /// paths are shortened, so a fault line stays short whatever the file holds.
    /// </summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            int length = 0;
            for (TemplateNode? n = this; n is not null; n = n.Parent)
            {
                if (length > MaxShownPath)
                {
                    names.Add("...");
                    break;
                }

                string name = n.Name.Length > MaxShownName ? n.Name[..MaxShownName] + "..." : n.Name;
                names.Add(name);
                length += name.Length + 1;
            }

            names.Reverse();
            return string.Join('/', names);
        }
    }

    public List<TemplateComponent> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];
}
