/*
 * Flattens an object graph into a series of records, without recursing from object to object.
 * WriteGraph writes the header and the root, then empties a queue; WriteReference gives each newly
 * met object an id, queues it and writes only a reference, so its body follows later. Objects and
 * libraries draw ids from one counter, and the id tables make repeated objects, classes and
 * assemblies refer back to their first appearance. Since that state belongs to one stream, Write
 * creates a new instance for each graph.
 */
using System.Reflection;
using System.Text;

namespace VarnokFramework.Data;

/// <summary>
/// Writes an object graph of registered record classes in the MS-NRBF format, the way the
/// standard serializer lays it out: header, library, the root class record with its members
/// (primitives inline, strings as string records, objects and arrays by reference), then the
/// referenced records in the order they were first met, and the end record.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// These bytes open a record and tell a reader which layout follows.
    /// </summary>
    private const byte SERIALIZED_STREAM_HEADER = 0;
    private const byte CLASS_WITH_ID = 1;
    private const byte CLASS_WITH_MEMBERS_AND_TYPES = 5;
    private const byte BINARY_OBJECT_STRING = 6;
    private const byte BINARY_ARRAY = 7;
    private const byte MEMBER_REFERENCE = 9;
    private const byte OBJECT_NULL = 10;
    private const byte MESSAGE_END = 11;
    private const byte BINARY_LIBRARY = 12;
    private const byte ARRAY_SINGLE_PRIMITIVE = 15;
    private const byte ARRAY_SINGLE_STRING = 17;

    /// <summary>
    /// These describe a member in a class's type table. Their values overlap the record bytes above
    /// (7 is in both sets), so the two groups must not be mixed.
    /// </summary>
    private const byte TYPE_PRIMITIVE = 0;
    private const byte TYPE_STRING = 1;
    private const byte TYPE_CLASS = 4;
    private const byte TYPE_STRING_ARRAY = 6;
    private const byte TYPE_PRIMITIVE_ARRAY = 7;

    private readonly BinaryWriter m_Writer;
    /// <summary>
    /// Keyed by reference, not equality: two records with equal contents stay two objects, and only
    /// the same instance met again becomes a reference.
    /// </summary>
    private readonly Dictionary<object, int> m_Ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a class to the object id of its first written instance, whose record carries the member
    /// names and types.
    /// </summary>
    private readonly Dictionary<Type, int> m_MetadataIds = [];
    private readonly Dictionary<Assembly, int> m_LibraryIds = [];
    private readonly Queue<object> m_Pending = new();
    /// <summary>
    /// For a root with a string and then a child of the same class, the root takes 1, its library
    /// 2, the string 3 and the child 4.
    /// </summary>
    private int m_NextId = 1;

    private NrbfWriter(Stream stream)
    {
        m_Writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>The MS-NRBF bytes of <paramref name="root"/>, a registered record class.</summary>
    public static byte[] Write(object root)
    {
        // The bytes gather in memory, so an unsupported member that throws halfway hands the
        // caller nothing partial.
        using var stream = new MemoryStream();
        var writer = new NrbfWriter(stream);
        writer.WriteGraph(root);
        writer.m_Writer.Flush();
        return stream.ToArray();
    }

    private void WriteGraph(object root)
    {
        Type rootType = root.GetType();
        _ = BinaryRecordTypes.Of(rootType);
        // The root gets its id before anything else and is never queued, so a child pointing back
        // to it writes a plain reference.
        int rootId = IdOf(root, out _);
        m_Writer.Write(SERIALIZED_STREAM_HEADER);
        // The header holds the root id, a header id of -1 and the format version 1.0.
        m_Writer.Write(rootId);
        m_Writer.Write(-1);
        m_Writer.Write(1);
        m_Writer.Write(0);
        WriteClass(root, rootId);
        // Writing one item may queue more. The loop ends because an object is queued only when its
        // id is first given, which also guarantees the lookup below.
        while (m_Pending.Count > 0)
        {
            object next = m_Pending.Dequeue();
            int id = m_Ids[next];
            if (next is Array array)
            {
                WriteArray(array, id);
            }
            else
            {
                WriteClass(next, id);
            }
        }

        m_Writer.Write(MESSAGE_END);
    }

    private void WriteClass(object obj, int id)
    {
        Type type = obj.GetType();
        FieldInfo[] fields = BinaryRecordTypes.Of(type).Fields;
        // A later instance names the first one instead of repeating the member table: with ids 1
        // and 4 it writes 4, then 1, then its values.
        if (m_MetadataIds.TryGetValue(type, out int metadataId))
        {
            m_Writer.Write(CLASS_WITH_ID);
            m_Writer.Write(id);
            m_Writer.Write(metadataId);
        }
        else
        {
            // Libraries of the member classes come before the record that names them.
            int libraryId = LibraryOf(type);
            foreach (FieldInfo field in fields)
            {
                if (ClassTypeOf(field.FieldType) is Type memberClass)
                {
                    // Called only for its side effect: the library record is written now, and
                    // WriteAdditionalInfo later looks its id up without a fallback.
                    LibraryOf(memberClass);
                }
            }

            m_MetadataIds[type] = id;
            m_Writer.Write(CLASS_WITH_MEMBERS_AND_TYPES);
            m_Writer.Write(id);
            m_Writer.Write(BinaryRecordTypes.Of(type).Name);
            m_Writer.Write(fields.Length);
            // Names, type bytes and additional info are three separate runs over the same field
            // order, not one group per field. The values at the end carry no names, so they must
            // keep that order too.
            foreach (FieldInfo field in fields)
            {
                m_Writer.Write(field.Name);
            }

            foreach (FieldInfo field in fields)
            {
                m_Writer.Write(BinaryTypeOf(field.FieldType));
            }

            foreach (FieldInfo field in fields)
            {
                WriteAdditionalInfo(field.FieldType);
            }

            m_Writer.Write(libraryId);
        }

        foreach (FieldInfo field in fields)
        {
            WriteMember(field.FieldType, field.GetValue(obj));
        }
    }

    /// <summary>
    /// The declared type decides, matching the type table already written: a primitive goes out as
    /// bare bytes without a record byte, anything else as a record or reference.
    /// </summary>
    private void WriteMember(Type declared, object? value)
    {
        if (PrimitiveCode(declared) != 0)
        {
            WritePrimitive(value!);
        }
        else
        {
            WriteReference(value);
        }
    }

    private void WriteReference(object? value)
    {
        switch (value)
        {
            case null:
                m_Writer.Write(OBJECT_NULL);
                break;
            case string text:
                // A string is written in place at first sight and referenced afterwards. Equal
                // text in two different instances is written twice, as ids go by reference.
                int textId = IdOf(text, out bool seen);
                if (seen)
                {
                    m_Writer.Write(MEMBER_REFERENCE);
                    m_Writer.Write(textId);
                }
                else
                {
                    m_Writer.Write(BINARY_OBJECT_STRING);
                    m_Writer.Write(textId);
                    m_Writer.Write(text);
                }

                break;
            default:
                int id = IdOf(value, out bool known);
                if (!known)
                {
                    // Queued rather than written here, since the enclosing record is still open.
                    // The reference may therefore point forward to an id whose record comes later,
                    // and a long chain of objects does not deepen the call stack.
                    m_Pending.Enqueue(value);
                }

                m_Writer.Write(MEMBER_REFERENCE);
                m_Writer.Write(id);
                break;
        }
    }

    private void WriteArray(Array array, int id)
    {
        Type element = array.GetType().GetElementType()!;
        if (element == typeof(string))
        {
            m_Writer.Write(ARRAY_SINGLE_STRING);
            m_Writer.Write(id);
            m_Writer.Write(array.Length);
            foreach (object? item in array)
            {
                WriteReference(item);
            }
        }
        else if (PrimitiveCode(element) is byte code and not 0)
        {
            m_Writer.Write(ARRAY_SINGLE_PRIMITIVE);
            m_Writer.Write(id);
            m_Writer.Write(array.Length);
            // The element code is written once for the whole array, so the items follow as bare
            // values.
            m_Writer.Write(code);
            foreach (object? item in array)
            {
                WritePrimitive(item!);
            }
        }
        else
        {
            // Must run before the array's record byte, because it may write a library record of
            // its own.
            int libraryId = LibraryOf(element);
            m_Writer.Write(BINARY_ARRAY);
            m_Writer.Write(id);
            m_Writer.Write((byte)0); // single-dimensional
            m_Writer.Write(1); // rank
            m_Writer.Write(array.Length);
            m_Writer.Write(TYPE_CLASS);
            m_Writer.Write(BinaryRecordTypes.Of(element).Name);
            m_Writer.Write(libraryId);
            foreach (object? item in array)
            {
                WriteReference(item);
            }
        }
    }

    /// <summary>
    /// The boxed value's run-time type picks the BinaryWriter overload and so the width: an int
    /// takes 4 bytes, a long 8. The cases must cover each type that PrimitiveCode accepts.
    /// </summary>
    private void WritePrimitive(object value)
    {
        switch (value)
        {
            case bool b: m_Writer.Write(b); break;
            case byte b: m_Writer.Write(b); break;
            case short s: m_Writer.Write(s); break;
            case int i: m_Writer.Write(i); break;
            case long l: m_Writer.Write(l); break;
            case float f: m_Writer.Write(f); break;
            case double d: m_Writer.Write(d); break;
            default: throw new NotSupportedException($"{value.GetType()} is not a supported primitive member.");
        }
    }

    /// <summary>
    /// Has to agree with BinaryTypeOf, as a reader uses the type byte to know what to expect here.
    /// An int or int[] member adds the code 8, a class adds its name and library id, and string and
    /// string[] add nothing.
    /// </summary>
    private void WriteAdditionalInfo(Type type)
    {
        if (PrimitiveCode(type) is byte code and not 0)
        {
            m_Writer.Write(code);
        }
        else if (type.IsArray && PrimitiveCode(type.GetElementType()!) is byte elementCode and not 0)
        {
            m_Writer.Write(elementCode);
        }
        else if (ClassTypeOf(type) is Type classType)
        {
            m_Writer.Write(BinaryRecordTypes.Of(classType).Name + (type.IsArray ? "[]" : string.Empty));
            m_Writer.Write(m_LibraryIds[classType.Assembly]);
        }
    }

    /// <summary>
    /// Gives one id per assembly and writes the library record on first use, straight into the
    /// stream, so it may be called only between records.
    /// </summary>
    private int LibraryOf(Type type)
    {
        if (m_LibraryIds.TryGetValue(type.Assembly, out int id))
        {
            return id;
        }

        id = m_NextId++;
        m_LibraryIds[type.Assembly] = id;
        m_Writer.Write(BINARY_LIBRARY);
        m_Writer.Write(id);
        m_Writer.Write(type.Assembly.FullName ?? type.Assembly.GetName().Name ?? "VarnokFramework");
        return id;
    }

    /// <summary>
    /// Gives an id at first sight and reports whether the object was already known. The caller must
    /// then write or queue a new object, since later calls treat it as seen.
    /// </summary>
    private int IdOf(object value, out bool seen)
    {
        seen = m_Ids.TryGetValue(value, out int id);
        if (!seen)
        {
            id = m_NextId++;
            m_Ids[value] = id;
        }

        return id;
    }

    /// <summary>
    /// The order of the tests matters: string is itself a class and must be caught before the class
    /// test. A class array shares TYPE_CLASS with a plain class and is told apart by the "[]" after
    /// its name.
    /// </summary>
    private static byte BinaryTypeOf(Type type)
    {
        if (PrimitiveCode(type) != 0)
        {
            return TYPE_PRIMITIVE;
        }

        if (type == typeof(string))
        {
            return TYPE_STRING;
        }

        if (type == typeof(string[]))
        {
            return TYPE_STRING_ARRAY;
        }

        if (type.IsArray && PrimitiveCode(type.GetElementType()!) != 0)
        {
            return TYPE_PRIMITIVE_ARRAY;
        }

        if (ClassTypeOf(type) is not null)
        {
            return TYPE_CLASS;
        }

        // Reached by enums, structs and nullable values such as int?, which are neither a
        // supported primitive nor a class.
        throw new NotSupportedException($"{type} is not a supported member type.");
    }

    /// <summary>The record class of a class or class-array member, else null.</summary>
    private static Type? ClassTypeOf(Type type)
    {
        // A one-dimensional array is judged by its element type, so callers get the element class
        // and check IsArray themselves where the difference matters.
        Type candidate = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()! : type;
        if (candidate == typeof(string) || PrimitiveCode(candidate) != 0 || !candidate.IsClass)
        {
            return null;
        }

        _ = BinaryRecordTypes.Of(candidate);
        return candidate;
    }

    /// <summary>The MS-NRBF primitive type code, or 0 for a type that is not a supported primitive.</summary>
    internal static byte PrimitiveCode(Type type) => Type.GetTypeCode(type) switch
    {
        _ when type.IsEnum => 0,
        TypeCode.Boolean => 1,
        TypeCode.Byte => 2,
        TypeCode.Double => 6,
        TypeCode.Int16 => 7,
        TypeCode.Int32 => 8,
        TypeCode.Int64 => 9,
        TypeCode.Single => 11,
        _ => 0,
    };
}
