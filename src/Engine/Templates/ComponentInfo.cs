using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// A component type as templates know it: its stable name, former names, a factory, and its
/// serialized fields (inherited ones included, the type's own first).
/// </summary>
public sealed class ComponentInfo
{
    private readonly Func<Component>? m_create;
    private readonly Dictionary<string, SerializedField> m_byName = new(StringComparer.Ordinal);

    /// <param name="name">The stable name templates use.</param>
    /// <param name="type">The component type.</param>
    /// <param name="create">Makes an instance; null when the type has no parameterless constructor.</param>
    /// <param name="fields">The serialized fields.</param>
    /// <param name="formerNames">Stable names the type had before.</param>
    public ComponentInfo(string name, Type type, Func<Component>? create, SerializedField[] fields, string[]? formerNames = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(fields);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a component type.", nameof(type));
        }

        Name = name;
        Type = type;
        m_create = create;
        Fields = fields;
        FormerNames = formerNames ?? [];
        foreach (SerializedField field in fields)
        {
            // A derived type's field hides a base field of the same name; its own come first.
            m_byName.TryAdd(field.Name, field);
        }

        foreach (SerializedField field in fields)
        {
            foreach (string former in field.FormerNames)
            {
                m_byName.TryAdd(former, field);
            }
        }
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyList<string> FormerNames { get; }

    public IReadOnlyList<SerializedField> Fields { get; }

    public bool CanCreate => m_create is not null;

    /// <summary>A new, unattached instance.</summary>
    public Component Create() => m_create is null
        ? throw new InvalidOperationException($"Component type '{Name}' has no parameterless constructor.")
        : m_create();

    /// <summary>The serialized field of that name or former name, or null.</summary>
    public SerializedField? FindField(string name) => m_byName.GetValueOrDefault(name);
}
