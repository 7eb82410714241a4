/*
 * Rebuilds an object graph by walking the decoded records down from the root. Read decodes the
 * whole stream and starts Make, which creates one object per class record and fills its fields
 * through ReadMember; that goes back to Make for a nested record, or through ReadArray for an
 * array of them. The target field's type, not the stream, decides how each member is read. Objects
 * already made are shared through a table keyed by record id, which lasts for one Read. A refused
 * record throws, so no partly filled graph is returned.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.Serialization;

namespace VarnokFramework.Data;

/// <summary>
/// Turns an MS-NRBF stream into objects of the registered record classes through the safe
/// decoder: the decoder never loads a type, and this reader creates only types registered in
/// <see cref="BinaryRecordTypes"/> under the record's class name, refusing any other record.
/// </summary>
internal sealed class NrbfReader
{
    // Deeper nesting than any record graph of ours: a guard against hostile files.
    private const int MAX_DEPTH = 64;

    /// <summary>
    /// Record ids mean something only within one stream, so the table lives and dies with the
    /// reader that Read creates.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> m_Made = [];

    private NrbfReader()
    {
    }

    /// <summary>The root object of the stream (left open); throws on a malformed stream or a refused record.</summary>
    public static object Read(Stream stream)
    {
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord rootClass)
        {
            throw new SerializationException($"the root record is a {root.RecordType}, not a class record");
        }

        // The root has no field to match, so null is passed and a root of any registered class is
        // accepted; the caller checks which one it got.
        return new NrbfReader().Make(rootClass, null, 0);
    }

    private object Make(ClassRecord record, Type? expected, int depth)
    {
        // Looked up before the depth check and before anything is created, so two references to
        // one record give one shared object and a cycle ends here.
        if (m_Made.TryGetValue(record.Id, out object? made))
        {
            return made;
        }

        // The root is depth 0 and each nested record or array item adds one, so depth 64 still
        // passes and 65 throws.
        if (depth > MAX_DEPTH)
        {
            throw new SerializationException("records are nested too deeply");
        }

        string recordName = record.TypeName.FullName;
        if (!BinaryRecordTypes.TryGet(recordName, out BinaryRecordClass? recordClass))
        {
            throw new SerializationException($"record class '{recordName}' is not a known type");
        }

        // The match is exact: a registered subclass of the field's type is refused too.
        if (expected is not null && recordClass.Type != expected)
        {
            throw new SerializationException($"record class '{recordName}' where a {expected} was expected");
        }

        object obj = recordClass.Create();
        // Stored before the fields are filled, because a field may lead back to this record. If A
        // points to B and B to A, reading B finds A here, still half filled, instead of recursing.
        m_Made[record.Id] = obj;
        foreach (FieldInfo field in recordClass.Fields)
        {
            // A member missing from the stream leaves the field as Create made it, so records
            // saved before a field was added still load.
            if (record.HasMember(field.Name))
            {
                field.SetValue(obj, ReadMember(record, field.Name, field.FieldType, depth));
            }
        }

        return obj;
    }

    private object? ReadMember(ClassRecord record, string name, Type type, int depth)
    {
        // The enum arm comes first because GetTypeCode gives an enum its underlying code; an
        // int-based enum would otherwise be read as Int32. Arrays and classes have no code of
        // their own here and fall to the last two arms.
        return Type.GetTypeCode(type) switch
        {
            _ when type.IsEnum => throw new SerializationException($"member '{name}' has an unsupported type"),
            TypeCode.Boolean => record.GetBoolean(name),
            TypeCode.Byte => record.GetByte(name),
            TypeCode.Int16 => record.GetInt16(name),
            TypeCode.Int32 => record.GetInt32(name),
            TypeCode.Int64 => record.GetInt64(name),
            TypeCode.Single => record.GetSingle(name),
            TypeCode.Double => record.GetDouble(name),
            TypeCode.String => record.GetString(name),
            _ when type.IsArray => ReadArray(record.GetArrayRecord(name), type, depth),
            _ => record.GetClassRecord(name) is ClassRecord nested ? Make(nested, type, depth + 1) : null,
        };
    }

    private Array? ReadArray(ArrayRecord? record, Type arrayType, int depth)
    {
        if (record is null)
        {
            return null;
        }

        Type element = arrayType.GetElementType()!;
        // Uses the writer's own list of primitives. With string and the six named codes taken,
        // double is the only one left for the default arm.
        if (element == typeof(string) || NrbfWriter.PrimitiveCode(element) != 0)
        {
            // The record's element type must be ours, so an int array never fills a string array.
            return Type.GetTypeCode(element) switch
            {
                TypeCode.String => Items<string>(record, element),
                TypeCode.Boolean => Items<bool>(record, element),
                TypeCode.Byte => Items<byte>(record, element),
                TypeCode.Int16 => Items<short>(record, element),
                TypeCode.Int32 => Items<int>(record, element),
                TypeCode.Int64 => Items<long>(record, element),
                TypeCode.Single => Items<float>(record, element),
                _ => Items<double>(record, element),
            };
        }

        if (record is not SZArrayRecord<SerializationRecord> items)
        {
            throw new SerializationException($"a {record.RecordType} record where an array of {element} was expected");
        }

        // Null items are allowed and keep their positions, so the result has the same length and
        // order as the saved array.
        SerializationRecord?[] sources = items.GetArray(allowNulls: true);
        var result = Array.CreateInstanceFromArrayType(arrayType, sources.Length);
        for (int i = 0; i < sources.Length; i++)
        {
            // Items count as one level deeper than the record holding the array, so nesting
            // through arrays meets the depth limit as well.
            result.SetValue(sources[i] switch
            {
                null => null,
                ClassRecord item => Make(item, element, depth + 1),
                SerializationRecord other => throw new SerializationException($"a {other.RecordType} record inside an array of {element}"),
            }, i);
        }

        return result;
    }

    /// <summary>
    /// The type test compares the decoded element type with T, so a mismatch throws before any item
    /// is copied.
    /// </summary>
    private static T?[] Items<T>(ArrayRecord record, Type element) => record is SZArrayRecord<T> items
        ? items.GetArray(allowNulls: true)
        : throw new SerializationException($"a {record.RecordType} record where an array of {element} was expected");
}
