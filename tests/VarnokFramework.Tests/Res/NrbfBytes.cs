/*
 * Builds serialized test input by appending to one in-memory stream. Each method writes a record
 * or a raw value and returns the same object, so calls chain in the order in which the bytes must
 * appear. Nothing is checked: the caller starts with Header, keeps ids and counts consistent,
 * supplies the values that a class or array record announces, and finishes with End before taking
 * ToArray.
 */
using System.Text;

namespace VarnokFramework.Tests.Res;

/// <summary>
/// Assembles an MS-NRBF stream record by record from the format's layout (little-endian
/// integers, length-prefixed UTF-8 strings), independent of the framework's writer.
/// </summary>
internal sealed class NrbfBytes
{
    public const byte Primitive = 0;
    public const byte StringType = 1;
    public const byte Class = 4;
    public const byte StringArray = 6;
    public const byte PrimitiveArray = 7;
    /// <summary>
    /// These are primitive type codes, a separate numbering from the binary type codes above: 7
    /// means PrimitiveArray there and Int16 here.
    /// </summary>
    public const byte Int16 = 7;
    public const byte Int32 = 8;
    public const byte Int64 = 9;

    private readonly MemoryStream m_bytes = new();

    public byte[] ToArray() => m_bytes.ToArray();

    /// <summary>
    /// rootId must equal the id given to the record that is the root object.
    /// </summary>
    public NrbfBytes Header(int rootId) => Byte(0).I32(rootId).I32(-1).I32(1).I32(0);

    public NrbfBytes Library(int id, string name) => Byte(12).I32(id).Text(name);

    /// <summary>ClassWithMembersAndTypes: members as (name, binary type, additional info: a primitive code, or a class name with its library).</summary>
    public NrbfBytes ClassWithMembersAndTypes(int id, string name, int libraryId, params (string Name, byte Type, object? Info)[] members)
    {
        Byte(5).I32(id).Text(name).I32(members.Length);
        // The format groups by kind, not by member: all names, then all types, then all additional
        // infos, hence three passes over the same array.
        foreach (var member in members)
        {
            Text(member.Name);
        }

        foreach (var member in members)
        {
            Byte(member.Type);
        }

        foreach (var member in members)
        {
            // A member whose Info is null adds nothing here, which suits types such as StringType
            // that carry no additional info.
            switch (member.Info)
            {
                case byte code:
                    Byte(code);
                    break;
                case (string className, int library):
                    Text(className).I32(library);
                    break;
            }
        }

        return I32(libraryId);
    }

    public NrbfBytes ClassWithId(int id, int metadataId) => Byte(1).I32(id).I32(metadataId);

    public NrbfBytes Str(int id, string value) => Byte(6).I32(id).Text(value);

    public NrbfBytes Reference(int id) => Byte(9).I32(id);

    public NrbfBytes Null() => Byte(10);

    public NrbfBytes Nulls(byte count) => Byte(13).Byte(count);

    /// <summary>A single-dimensional BinaryArray of a class.</summary>
    public NrbfBytes ClassArray(int id, int length, string className, int libraryId) =>
        Byte(7).I32(id).Byte(0).I32(1).I32(length).Byte(Class).Text(className).I32(libraryId);

    public NrbfBytes StringArrayRecord(int id, int length) => Byte(17).I32(id).I32(length);

    public NrbfBytes PrimitiveArrayRecord(int id, int length, byte code) => Byte(15).I32(id).I32(length).Byte(code);

    public NrbfBytes End() => Byte(11);

    public NrbfBytes Byte(byte value)
    {
        m_bytes.WriteByte(value);
        return this;
    }

    public NrbfBytes I16(short value) => Raw(BitConverter.GetBytes(value));

    public NrbfBytes I32(int value) => Raw(BitConverter.GetBytes(value));

    public NrbfBytes I64(long value) => Raw(BitConverter.GetBytes(value));

    /// <summary>A length-prefixed string: the UTF-8 length in 7-bit groups, low first, then the bytes.</summary>
    public NrbfBytes Text(string value)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(value);
        uint length = (uint)utf8.Length;
        // The high bit marks that another group follows. A length of 300 is written as AC 02: the
        // low seven bits with the mark, then 300 >> 7 = 2.
        while (length >= 0x80)
        {
            Byte((byte)(length | 0x80));
            length >>= 7;
        }

        return Byte((byte)length).Raw(utf8);
    }

    private NrbfBytes Raw(byte[] bytes)
    {
        m_bytes.Write(bytes);
        return this;
    }
}

internal static class NrbfBytesExtensions
{
    /// <summary>
    /// Lets a helper or loop write several records without breaking the call chain.
    /// </summary>
    public static NrbfBytes Apply(this NrbfBytes bytes, Action<NrbfBytes> write)
    {
        write(bytes);
        return bytes;
    }
}
