using System.Globalization;
using System.Runtime.CompilerServices;

namespace VarnokFramework.Core;

/// <summary>
/// Turns an event or state key (an integer or an enumeration member) into its 32-bit value
/// without boxing, and into the text log lines name it by.
/// </summary>
internal static class IntKey
{
    public static int ToInt<T>(T key)
        where T : struct, IConvertible
    {
        if (typeof(T) == typeof(int))
        {
            return Unsafe.As<T, int>(ref key);
        }

        if (typeof(T).IsEnum)
        {
            // The type code of an enumeration is its underlying type's, so small keys keep their sign.
            return Type.GetTypeCode(typeof(T)) switch
            {
                TypeCode.SByte => Unsafe.As<T, sbyte>(ref key),
                TypeCode.Byte => Unsafe.As<T, byte>(ref key),
                TypeCode.Int16 => Unsafe.As<T, short>(ref key),
                TypeCode.UInt16 => Unsafe.As<T, ushort>(ref key),
                TypeCode.Int32 or TypeCode.UInt32 => Unsafe.As<T, int>(ref key),
                TypeCode.UInt64 => checked((int)Unsafe.As<T, ulong>(ref key)),
                _ => checked((int)Unsafe.As<T, long>(ref key)),
            };
        }

        return key.ToInt32(CultureInfo.InvariantCulture);
    }

    /// <summary>The member name of an enumeration key, the decimal number of an integer key.</summary>
    public static string Text<T>(T key)
        where T : struct, IConvertible => key.ToString(CultureInfo.InvariantCulture);
}
