/*
 * Feeds damaged ciphertexts to the decrypting and decoding members of EncryptUtil and checks that
 * only expected exception types come out. The theory runs once per member name. A switch turns the
 * name into valid samples, a call and the list of permitted exceptions, and Fuzz.Run works from
 * these.
 */
using System.Security.Cryptography;
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Utils;

namespace VarnokFramework.Tests.Utils;

/// <summary>Each decrypting member, fed ciphertexts mutated from real ones, gives text or its documented error only.</summary>
public sealed class CipherFuzzTests
{
    /// <summary>
    /// AesStr rejects keys under ten bytes, and this one has eleven. LONG_KEY has exactly 32, the
    /// key size of AES-256.
    /// </summary>
    private const string KEY = "crosspixels";
    private const string IV = "gridsquares";
    private const string LONG_KEY = "a key of thirty-two characters!!";
    private const string PLAIN = "{\"CurrentLevel\":7,\"isDirty\":true} héllo 日本";

    /// <summary>
    /// Every name needs its own arm in the switch below. The default arm serves Str2Bytes, so a
    /// name without an arm would silently test that member instead.
    /// </summary>
    public static TheoryData<string> Members =>
        ["UnAesStr", "UnAesByte", "UnAesStr_EPHU", "UnDes", "UnBase64", "Base64Decrypt", "StrToHexByte", "Str2Bytes"];

    /// <summary>
    /// An empty exception list, as for UnDes, StrToHexByte and Str2Bytes, means that bad input must
    /// not throw at all. UnDes must also return a non-null text, since it reports failure in its
    /// result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Mutated_ciphertexts_give_text_or_the_documented_error(string member)
    {
        using var quiet = new LogCapture();
        (string[] Ciphers, Action<byte[]> Load, Type[] Documented) c = member switch
        {
            "UnAesStr" => (
                [EncryptUtil.AesStr(PLAIN, KEY, IV), EncryptUtil.AesStr("", KEY, IV)],
                input => EncryptUtil.UnAesStr(Text(input), KEY, IV),
                [typeof(CryptographicException), typeof(FormatException)]),
            "UnAesByte" => (
                [Convert.ToHexString(EncryptUtil.AesByte(Encoding.UTF8.GetBytes(PLAIN), LONG_KEY, IV))],
                input => EncryptUtil.UnAesByte(input, LONG_KEY, IV),
                [typeof(CryptographicException)]),
            "UnAesStr_EPHU" => (
                [EncryptUtil.AesStr_EPHU(PLAIN, KEY, "sixteen  bytes!!")],
                input => EncryptUtil.UnAesStr_EPHU(Text(input), KEY, "sixteen  bytes!!"),
                [typeof(CryptographicException)]),
            "UnDes" => (
                [EncryptUtil.Des(PLAIN, "eightkey", "eight iv")],
                input => Assert.NotNull(EncryptUtil.UnDes(Text(input), "eightkey", "eight iv")),
                []),
            "UnBase64" => ([EncryptUtil.Base64(PLAIN)], input => EncryptUtil.UnBase64(Text(input)), [typeof(FormatException)]),
            "Base64Decrypt" => ([EncryptUtil.Base64Encrypt(PLAIN)], input => EncryptUtil.Base64Decrypt(Text(input)), [typeof(FormatException)]),
            "StrToHexByte" => ([EncryptUtil.ToHexString(Encoding.UTF8.GetBytes(PLAIN))], input => EncryptUtil.StrToHexByte(Text(input)), []),
            _ => ([EncryptUtil.ToHexString(Encoding.UTF8.GetBytes(PLAIN))], input => EncryptUtil.Str2Bytes(Text(input)), []),
        };

        // The byte cipher takes raw bytes: its sample is carried as hex.
        List<byte[]> samples = member == "UnAesByte"
            ? [.. c.Ciphers.Select(Convert.FromHexString)]
            : [.. c.Ciphers.Select(Encoding.UTF8.GetBytes)];
        Fuzz.Run(samples, 2000, 41, c.Load, c.Documented);
    }

    /// <summary>
    /// Mutated bytes are often not valid UTF-8. GetString replaces such bytes instead of throwing,
    /// so any exception comes from the member under test.
    /// </summary>
    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);
}
