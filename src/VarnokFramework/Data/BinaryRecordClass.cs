using System.Reflection;

namespace VarnokFramework.Data;

/// <summary>
/// What the binary reader and writer know of one registered record class: its stored name, its
/// saved fields in declaration order and a way to make an empty instance. Built inside the typed
/// registration, so no type from a stream ever reaches reflection.
/// </summary>
internal sealed class BinaryRecordClass(Type type, string name, FieldInfo[] fields, Func<object> create)
{
    public Type Type { get; } = type;

    public string Name { get; } = name;

    public FieldInfo[] Fields { get; } = fields;

    /// <summary>An instance with every field at its default; no constructor runs, as the standard reader does.</summary>
    public Func<object> Create { get; } = create;
}
