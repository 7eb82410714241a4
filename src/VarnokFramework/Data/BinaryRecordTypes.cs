using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace VarnokFramework.Data;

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
    // What the description of a record class needs of it, kept by the native build through the registration.
    private const DynamicallyAccessedMemberTypes RECORD_MEMBERS = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private static readonly ConcurrentDictionary<string, BinaryRecordClass> s_ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, BinaryRecordClass> s_ByType = new();

    /// <summary>Registers <typeparamref name="T"/> under its full name ("Namespace.Outer+Inner").</summary>
    public static void Register<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>()
        where T : class => Register<T>(typeof(T).FullName!);

    /// <summary>Registers <typeparamref name="T"/> under the record class name <paramref name="recordName"/>.</summary>
    public static void Register<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>(string recordName)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(recordName);
        Type type = typeof(T);
        if (type.IsArray || type.BaseType != typeof(object))
        {
            throw new ArgumentException($"{type} is not a plain class deriving from object.", nameof(T));
        }

        // Declaration order is the order of the written members. The runtime's reflection cache may
        // hand fields out of it, so they are sorted by metadata token where there is one; the native
        // build has no tokens and lists fields in declaration order.
        FieldInfo[] fields =
            [.. type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
                .Select((f, i) => (Field: f, Order: f.HasMetadataToken() ? f.GetMetadataToken() : i))
                .OrderBy(p => p.Order)
                .Select(p => p.Field)];
        var record = new BinaryRecordClass(type, recordName, fields, static () => RuntimeHelpers.GetUninitializedObject(typeof(T)));
        s_ByName[recordName] = record;
        s_ByType[type] = record;
    }

    internal static bool TryGet(string recordName, [NotNullWhen(true)] out BinaryRecordClass? record) => s_ByName.TryGetValue(recordName, out record);

    internal static BinaryRecordClass Of(Type type) =>
        s_ByType.TryGetValue(type, out BinaryRecordClass? record) ? record : throw new NotSupportedException($"{type} is not a registered binary record class.");
}
