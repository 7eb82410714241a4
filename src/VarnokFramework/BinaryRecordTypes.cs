using System.Collections.Concurrent;
using System.Reflection;

namespace VarnokFramework;

/// <summary>
/// The record classes that the binary (MS-NRBF) forms of <see cref="SerializeHelper"/> write and
/// read. Reading never creates a type named in a stream: a class record maps to a type only when
/// that type was registered here under the record's class name; any other record is refused.
/// A record class keeps its values in instance fields (any access) of strings, bools, 16-, 32-
/// and 64-bit integers, floats, doubles, one-dimensional arrays of those, other record classes
/// and arrays of them; it derives from <see cref="object"/> directly.
/// </summary>
public static class BinaryRecordTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> s_ByType = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    /// <summary>Registers <typeparamref name="T"/> under its full name ("Namespace.Outer+Inner").</summary>
    public static void Register<T>()
        where T : class => Register(typeof(T), typeof(T).FullName!);

    /// <summary>Registers <paramref name="type"/> under the record class name <paramref name="recordName"/>.</summary>
    public static void Register(Type type, string recordName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(recordName);
        if (!type.IsClass || type.IsArray || type.BaseType != typeof(object))
        {
            throw new ArgumentException($"{type} is not a plain class deriving from object.", nameof(type));
        }

        s_ByName[recordName] = type;
        s_ByType[type] = recordName;
    }

    internal static bool TryGetType(string recordName, out Type? type) => s_ByName.TryGetValue(recordName, out type);

    internal static string NameOf(Type type) =>
        s_ByType.TryGetValue(type, out string? name) ? name : throw new NotSupportedException($"{type} is not a registered binary record class.");

    /// <summary>The saved fields of a record class, in declaration order.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_Fields.GetOrAdd(type, static t =>
        [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => f.MetadataToken)]);
}
