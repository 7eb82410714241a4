using System.Collections;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// One serialized field of a component type, as the build step registers it: its name, former
/// names, type, and accessors that reach it whatever its access.
/// </summary>
public sealed class SerializedField
{
    private readonly Func<Component, object?> m_get;
    private readonly Action<Component, object?> m_set;

    /// <param name="name">The C# name of the field.</param>
    /// <param name="fieldType">The declared type of the field.</param>
    /// <param name="get">Reads the field of a component of the declaring type.</param>
    /// <param name="set">Writes the field; the value is of <paramref name="fieldType"/> (null only for reference types).</param>
    /// <param name="formerNames">Names the field had before it was renamed.</param>
    /// <param name="itemType">For a <c>List&lt;T&gt;</c> field, T.</param>
    /// <param name="newList">For a list field, makes an empty list of the field's type.</param>
    /// <param name="itemDefault">For a list field, the default of T (what an unreadable item becomes).</param>
    public SerializedField(string name, Type fieldType, Func<Component, object?> get, Action<Component, object?> set, string[]? formerNames = null, Type? itemType = null, Func<IList>? newList = null, object? itemDefault = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fieldType);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        if ((itemType is null) != (newList is null))
        {
            throw new ArgumentException("A list field needs both its item type and its list factory.", nameof(newList));
        }

        Name = name;
        FieldType = fieldType;
        m_get = get;
        m_set = set;
        FormerNames = formerNames ?? [];
        ItemType = itemType;
        NewList = newList;
        ItemDefault = itemDefault;
    }

    public string Name { get; }

    public Type FieldType { get; }

    public IReadOnlyList<string> FormerNames { get; }

    /// <summary>The item type of a list field; null for other fields.</summary>
    public Type? ItemType { get; }

    internal Func<IList>? NewList { get; }

    internal object? ItemDefault { get; }

    public object? GetValue(Component component) => m_get(component);

    public void SetValue(Component component, object? value) => m_set(component, value);
}
