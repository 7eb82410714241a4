using Engine.Diagnostics;
using Engine.Frame;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>The templates of a world, loaded from the built-in resources by name and parsed once.</summary>
public sealed class TemplateLibrary : IWorldService
{
    private readonly Dictionary<string, Template?> m_templates = new(StringComparer.Ordinal);
    private World? m_world;

    public static TemplateLibrary For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<TemplateLibrary>();
    }

    public void Attach(World world) => m_world = world;

    /// <summary>The template stored as the built-in resource <paramref name="name"/> (a JSON file), or null and a log line.</summary>
    public Template? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_templates.TryGetValue(name, out Template? cached))
        {
            return cached;
        }

        // Marked before parsing, so a template that names itself does not load for ever.
        m_templates[name] = null;
        World world = m_world ?? World.Current;
        string? json = world.Resources.LoadText(name);
        Template? template = null;
        if (json is null)
        {
            EngineLog.Error($"Template '{name}': no such built-in resource.");
        }
        else
        {
            template = Template.Parse(name, json, world);
        }

        // Remember failures too, so a missing template is reported once, not every frame.
        m_templates[name] = template;
        return template;
    }

    /// <summary>Instantiates the named template under <paramref name="parent"/>; null when it does not load.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null) => Load(name)?.Instantiate(parent);
}
