using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace VarnokFramework.Utils;

/// <summary>
/// Text-oriented digests and ciphers in one fixed convention: UTF-8 text, digests as upper-case hex
/// without separators, AES results as Base64 (or hex), DES results as hyphen-joined hex. The
/// results equal any standard implementation given the same key and IV bytes.
/// </summary>
[SuppressMessage("Security", "CA5350:Do Not Use Weak Cryptographic Algorithms", Justification = "SHA-1 and its HMAC are kept for peers that use them.")]
[SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "MD5 signs server requests and DES is kept for peers that use them; neither protects secrets here.")]
public static class EncryptUtil
{
    /// <summary>The message of the argument error raised for a null text.</summary>
    public const string NULL_TEXT_MESSAGE = "未将对象引用设置到对象的实例。";

    /// <summary>What <see cref="Des"/> returns when it fails.</summary>
    public const string DES_ERROR = "转换出错！";

    /// <summary>What <see cref="UnDes"/> returns when it fails.</summary>
    public const string UNDES_ERROR = "解密出错！";

    private const string DIGEST_FORMAT = "{0:X2}";

    public static string Md532(string text) => HashAlgorithmBase(MD5.HashData, text, Encoding.UTF8);

    /// <summary>The MD5 of the text with the salt appended in corner brackets; the plain MD5 for a null salt.</summary>
    public static string Md532(string text, string? salt) => salt is null ? Md532(text) : Md532(text + "『" + salt + "』");

    public static string Sha1(string text) => HashAlgorithmBase(SHA1.HashData, text, Encoding.UTF8);

    public static string Sha256(string text) => HashAlgorithmBase(SHA256.HashData, text, Encoding.UTF8);

    public static string Sha512(string text) => HashAlgorithmBase(SHA512.HashData, text, Encoding.UTF8);

    public static string HmacMd5(string text, string key) => HashAlgorithmBase(data => HMACMD5.HashData(KeyBytes(key), data), text, Encoding.UTF8);

    public static string HmacSha1(string text, string key) => HashAlgorithmBase(data => HMACSHA1.HashData(KeyBytes(key), data), text, Encoding.UTF8);

    public static string HmacSha256(string text, string key) => HashAlgorithmBase(data => HMACSHA256.HashData(KeyBytes(key), data), text, Encoding.UTF8);

    public static string HmacSha384(string text, string key) => HashAlgorithmBase(data => HMACSHA384.HashData(KeyBytes(key), data), text, Encoding.UTF8);

    public static string HmacSha512(string text, string key) => HashAlgorithmBase(data => HMACSHA512.HashData(KeyBytes(key), data), text, Encoding.UTF8);

    /// <summary>AES-128-CBC (PKCS#7) of the UTF-8 text as Base64; key and IV derived by <see cref="FormatByte"/>.</summary>
    public static string AesStr(string plain, string key, string iv)
    {
        ThrowIfNull(plain);
        using Aes aes = StringAes(key, iv);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), aes.IV));
    }

    /// <summary>The text that <see cref="AesStr"/> encrypted; cipher errors reach the caller.</summary>
    public static string UnAesStr(string cipher, string key, string iv)
    {
        ThrowIfNull(cipher);
        using Aes aes = StringAes(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(cipher), aes.IV));
    }

    /// <summary>AES-256-CBC (PKCS#7): the key text blank-padded to 32 characters, the IV text to 16.</summary>
    public static byte[] AesByte(byte[] data, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        using Aes aes = ByteAes(key, iv);
        return aes.EncryptCbc(data, aes.IV);
    }

    public static byte[] UnAesByte(byte[] data, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        using Aes aes = ByteAes(key, iv);
        return aes.DecryptCbc(data, aes.IV);
    }

    /// <summary>AES-128-ECB (PKCS#7) of the UTF-8 text as upper-case hex; the key zero-filled or cut to 16 bytes.</summary>
    public static string AesStr_EPHU(string plain, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(plain);
        using Aes aes = EcbAes(key, iv);
        return ToHexString(aes.EncryptEcb(Encoding.UTF8.GetBytes(plain), PaddingMode.PKCS7));
    }

    public static string UnAesStr_EPHU(string hex, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(hex);
        using Aes aes = EcbAes(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptEcb(StrToHexByte(hex), PaddingMode.PKCS7));
    }

    /// <summary>DES-CBC (PKCS#7) of the UTF-8 text as hex pairs joined by "-"; <see cref="DES_ERROR"/> on any failure.</summary>
    public static string Des(string plain, string key, string iv)
    {
        try
        {
            using DES des = DesCipher(key, iv);
            return BitConverter.ToString(des.EncryptCbc(Encoding.UTF8.GetBytes(plain), des.IV));
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or NullReferenceException)
        {
            return DES_ERROR;
        }
    }

    /// <summary>The text that <see cref="Des"/> encrypted; <see cref="UNDES_ERROR"/> on any failure.</summary>
    public static string UnDes(string cipher, string key, string iv)
    {
        try
        {
            string[] pieces = cipher.Split('-');
            byte[] data = new byte[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                data[i] = byte.Parse(pieces[i].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            }

            using DES des = DesCipher(key, iv);
            return Encoding.UTF8.GetString(des.DecryptCbc(data, des.IV));
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or FormatException or OverflowException or NullReferenceException)
        {
            return UNDES_ERROR;
        }
    }

    public static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string UnBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>Base64 of the text in the platform's default encoding (UTF-8 on .NET).</summary>
    public static string Base64Encrypt(string text) => Convert.ToBase64String(Encoding.Default.GetBytes(text));

    public static string Base64Decrypt(string text) => Encoding.Default.GetString(Convert.FromBase64String(text));

    /// <summary>Each byte as two upper-case hex digits, no separator.</summary>
    public static string ToHexString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexString(bytes);
    }

    /// <summary>
    /// Hex text back to bytes, blanks removed first. An odd last digit stands alone, as if followed
    /// by a blank: "ABC" gives AB 0C. Text that is not hex is logged and gives an empty array.
    /// </summary>
    public static byte[] StrToHexByte(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string hex = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (hex.Length % 2 != 0)
        {
            hex = hex[..^1] + "0" + hex[^1];
        }

        return ParseHex(hex, nameof(StrToHexByte));
    }

    /// <summary>Hex text back to bytes, blanks removed first. An odd digit count or text that is not hex is logged and gives an empty array.</summary>
    public static byte[] Str2Bytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string hex = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (hex.Length % 2 != 0)
        {
            Log.e("Str2Bytes error: odd number of hex digits in \"" + text + "\"");
            return [];
        }

        return ParseHex(hex, nameof(Str2Bytes));
    }

    /// <summary>Appends each byte formatted with <paramref name="format"/> (the digests use "{0:X2}").</summary>
    public static string Bytes2Str(byte[] bytes, string format)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = new StringBuilder(bytes.Length * 2);
        foreach (byte b in bytes)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, format, b);
        }

        return text.ToString();
    }

    private static string HashAlgorithmBase(Func<byte[], byte[]> algorithm, string text, Encoding encoding)
    {
        ThrowIfNull(text);
        return Bytes2Str(algorithm(encoding.GetBytes(text)), DIGEST_FORMAT);
    }

    private static byte[] KeyBytes(string key)
    {
        ThrowIfNull(key);
        return Encoding.UTF8.GetBytes(key);
    }

    /// <summary>
    /// The first 16 characters of the Base64 of the text's UTF-8 bytes, upper-cased, as UTF-8: a
    /// text under 10 bytes has too short a Base64 form and fails.
    /// </summary>
    private static byte[] FormatByte(string text, Encoding encoding)
    {
        ThrowIfNull(text);
        string base64 = Convert.ToBase64String(encoding.GetBytes(text));
        if (base64.Length < 16)
        {
            throw new ArgumentException("An AES key or IV text needs at least 10 bytes; \"" + text + "\" has " + encoding.GetByteCount(text) + ".", nameof(text));
        }

        return encoding.GetBytes(base64[..16].ToUpperInvariant());
    }

    private static Aes StringAes(string key, string iv) => MakeAes(FormatByte(key, Encoding.UTF8), FormatByte(iv, Encoding.UTF8));

    private static Aes ByteAes(string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        return MakeAes(Encoding.UTF8.GetBytes(key.PadRight(32))[..32], Encoding.UTF8.GetBytes(iv.PadRight(16))[..16]);
    }

    private static Aes EcbAes(string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] keyBytes = new byte[16];
        byte[] raw = Encoding.UTF8.GetBytes(key);
        Array.Copy(raw, keyBytes, Math.Min(raw.Length, keyBytes.Length));
        Aes aes = Aes.Create();
        aes.Key = keyBytes;

        // Electronic-codebook mode never uses the IV: one of the wrong size is ignored rather than failing.
        if (!string.IsNullOrEmpty(iv) && Encoding.UTF8.GetByteCount(iv) == 16)
        {
            aes.IV = Encoding.UTF8.GetBytes(iv);
        }

        return aes;
    }

    private static Aes MakeAes(byte[] key, byte[] iv)
    {
        Aes aes = Aes.Create();
        aes.Key = key;
        aes.IV = iv;
        return aes;
    }

    private static DES DesCipher(string key, string iv)
    {
        DES des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key.Length > 8 ? key[..8] : key);
        des.IV = Encoding.ASCII.GetBytes(iv.Length > 8 ? iv[..8] : iv);
        return des;
    }

    private static byte[] ParseHex(string hex, string caller)
    {
        try
        {
            return Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            Log.e(caller + " error: \"" + hex + "\" is not hex text");
            return [];
        }
    }

    private static void ThrowIfNull([NotNull] string? text)
    {
        if (text is null)
        {
            throw new ArgumentNullException(null, NULL_TEXT_MESSAGE);
        }
    }
}
