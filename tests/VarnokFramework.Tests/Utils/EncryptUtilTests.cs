/*
 * Pins the output of EncryptUtil's digests, HMACs, ciphers and text conversions to fixed values.
 * Where a cipher is involved, the tests compare with a stored ciphertext and then decrypt it, so a
 * matching change on both sides would still fail. Further cases fix how bad input is reported,
 * which differs by member: an exception, an error text or an empty array.
 */
using VarnokFramework.Utils;

namespace VarnokFramework.Tests.Utils;

/// <summary>Known answers computed with OpenSSL (dgst, dgst -hmac, enc) for the same bytes.</summary>
public sealed class EncryptUtilTests
{
    /// <summary>
    /// The results are upper-case hex without separators, and the comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Digests => new()
    {
        { "900150983CD24FB0D6963F7D28E17F72", EncryptUtil.Md532 },
        { "A9993E364706816ABA3E25717850C26C9CD0D89D", EncryptUtil.Sha1 },
        { "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", EncryptUtil.Sha256 },
        { "DDAF35A193617ABACC417349AE20413112E6FA4E89A97EA20A9EEEE64B55D39A2192992A274FC1A836BA3C23A3FEEBBD454D4423643CE80E2A9AC94FA54CA49F", EncryptUtil.Sha512 },
    };

    public static TheoryData<string, Func<string, string, string>> Hmacs => new()
    {
        { "D006BC60C92FF6E54F615474FE835E02", EncryptUtil.HmacMd5 },
        { "22F9E077A3CEBD09248154F85D9A56C79941FD96", EncryptUtil.HmacSha1 },
        { "203D1E5CEDD2D18F8C5A3BEFF0BD9C1EBCB97097DFCB288C46B00C9227FDE2C0", EncryptUtil.HmacSha256 },
        { "60638FA0AA4B044FC6F50D5C4A11DD5C26863CD335E3AAC16AC6434FC79505DFB05BC3D02A556E271979B41C9379F579", EncryptUtil.HmacSha384 },
        { "36F44B125A8A90639DC46733039571792E081E0FD8685FF746784B02ED14AA35629D562C7117CDE4A701570551FAA5A5E1B7EF1EB5C3BCD4CC1FDB8923FCF14E", EncryptUtil.HmacSha512 },
    };

    [Theory]
    [MemberData(nameof(Digests))]
    public void Digests_of_abc_match_the_standard(string expected, Func<string, string> digest) =>
        Assert.Equal(expected, digest("abc"));

    /// <summary>
    /// The text comes first and the key second; swapping the two strings would change every result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hmacs))]
    public void Hmacs_match_the_standard(string expected, Func<string, string, string> hmac) =>
        Assert.Equal(expected, hmac("The quick brown fox", "key"));

    [Fact]
    public void Salted_md5_wraps_the_salt_in_corner_brackets()
    {
        Assert.Equal("BC1DF0D8D6413022547F67F41C5A9A37", EncryptUtil.Md532("abc", "salt"));
        // A null salt gives the plain digest, with no brackets added.
        Assert.Equal(EncryptUtil.Md532("abc"), EncryptUtil.Md532("abc", null));
    }

    [Fact]
    public void AesStr_is_aes128_cbc_with_the_derived_key_and_round_trips_non_ascii_text()
    {
        // The text is 47 bytes in UTF-8, so padding adds one to fill three AES blocks. Those 48
        // bytes make 64 Base64 characters.
        const string plain = "{\"CurrentLevel\":7,\"isDirty\":true} héllo 日本";
        const string cipher = "gW0oWxKpVKQKOLQIEFJXiolCWfKSz6p1miY0NkNjnfC4lSLwQoinXWDcuVJcdSr4";
        Assert.Equal(cipher, EncryptUtil.AesStr(plain, "crosspixels", "gridsquares"));
        Assert.Equal(plain, EncryptUtil.UnAesStr(cipher, "crosspixels", "gridsquares"));
    }

    [Fact]
    public void AesStr_fails_for_a_key_under_ten_bytes_and_for_a_null_text()
    {
        // The key has nine bytes, one too few.
        Assert.Throws<ArgumentException>(() => EncryptUtil.AesStr("x", "ninechars", "gridsquares"));
        var nullText = Assert.Throws<ArgumentNullException>(() => EncryptUtil.AesStr(null!, "crosspixels", "gridsquares"));
        // The whole message is compared. .NET would append a parameter name if the exception
        // carried one, so this also pins that it has none.
        Assert.Equal("未将对象引用设置到对象的实例。", nullText.Message);
        Assert.Equal("未将对象引用设置到对象的实例。", Assert.Throws<ArgumentNullException>(() => EncryptUtil.Sha256(null!)).Message);
    }

    [Fact]
    public void UnAesStr_lets_cipher_errors_through()
    {
        Assert.Throws<FormatException>(() => EncryptUtil.UnAesStr("not base64!", "crosspixels", "gridsquares"));
        // This key is long enough to be accepted, so the failure comes from decrypting with the
        // wrong key and not from the length check.
        string other = EncryptUtil.AesStr("text", "otherkeytext", "gridsquares");
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => EncryptUtil.UnAesStr(other, "crosspixels", "gridsquares"));
    }

    [Fact]
    public void AesByte_is_aes256_cbc_with_blank_padded_key_and_iv()
    {
        byte[] plain = "bytes to hide"u8.ToArray();
        byte[] cipher = Convert.FromHexString("f926af7888aa398e2235b6e4bf041373");
        // Five bytes of key and four of IV are enough here, unlike AesStr with its minimum,
        // because both are filled up with blanks.
        Assert.Equal(cipher, EncryptUtil.AesByte(plain, "mykey", "myiv"));
        Assert.Equal(plain, EncryptUtil.UnAesByte(cipher, "mykey", "myiv"));
    }

    [Fact]
    public void AesStr_EPHU_is_aes128_ecb_in_hex()
    {
        Assert.Equal("153064A9118EC9F88C9A5E474DE73BFE", EncryptUtil.AesStr_EPHU("hex cipher", "secretkey", ""));
        // ECB uses no IV, so decrypting works although the IV differs from the one passed when
        // encrypting.
        Assert.Equal("hex cipher", EncryptUtil.UnAesStr_EPHU("153064A9118EC9F88C9A5E474DE73BFE", "secretkey", "ignored"));
    }

    [Fact]
    public void Des_is_des_cbc_in_hyphenated_hex_and_reports_failures_as_text()
    {
        const string cipher = "F5-92-19-BE-92-FF-18-B6-1A-08-CF-4A-DF-5F-96-8E";
        // The text fills one 8-byte block exactly, so padding adds a whole second block and the
        // result has 16 bytes. Only the first eight key characters count, which is why "deskey12"
        // decrypts it below.
        Assert.Equal(cipher, EncryptUtil.Des("DES text", "deskey12andmore", "desiv123"));
        Assert.Equal("DES text", EncryptUtil.UnDes(cipher.ToLowerInvariant().Replace("-", " - ", StringComparison.Ordinal), "deskey12", "desiv123"));

        // Failures come back as ordinary text, so a caller has to compare the result and cannot
        // rely on an exception. The three cases are a key that is too short, digits that are not
        // hex, and two bytes where a full block of eight is needed.
        Assert.Equal("转换出错！", EncryptUtil.Des("x", "short", "desiv123"));
        Assert.Equal("解密出错！", EncryptUtil.UnDes("ZZ-11", "deskey12", "desiv123"));
        Assert.Equal("解密出错！", EncryptUtil.UnDes("F5-92", "deskey12", "desiv123"));
    }

    /// <summary>
    /// Spaces are skipped, and a last digit without a partner becomes a byte of its own: "ABC" is
    /// read as AB and then 0C. Text that is not hex gives an empty array instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("1A 2b", "1A2B")]
    [InlineData("ABC", "AB0C")]
    [InlineData("zz", "")]
    public void StrToHexByte_reads_hex_and_a_lone_last_digit(string text, string expectedHex) =>
        Assert.Equal(Convert.FromHexString(expectedHex), EncryptUtil.StrToHexByte(text));

    /// <summary>
    /// The odd-length "ABC" gives an empty array here, where StrToHexByte returns two bytes, so the
    /// two methods are not interchangeable.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(" 1a 2B ", "1A2B")]
    [InlineData("ABC", "")]
    public void Str2Bytes_reads_hex_and_refuses_an_odd_digit_count(string text, string expectedHex) =>
        Assert.Equal(Convert.FromHexString(expectedHex), EncryptUtil.Str2Bytes(text));

    [Fact]
    public void Text_conversions_round_trip()
    {
        // The zero byte checks that leading zeros are kept as "00", and 0xAB covers the range
        // above ASCII.
        byte[] bytes = [0x00, 0x7F, 0xAB];
        Assert.Equal("007FAB", EncryptUtil.ToHexString(bytes));
        Assert.Equal("007FAB", EncryptUtil.Bytes2Str(bytes, "{0:X2}"));
        Assert.Equal(bytes, EncryptUtil.StrToHexByte(EncryptUtil.ToHexString(bytes)));
        Assert.Equal("5pel5pys", EncryptUtil.Base64("日本"));
        Assert.Equal("日本", EncryptUtil.UnBase64("5pel5pys"));
        // The platform's default text encoding is UTF-8 here, so both pairs give the same text.
        Assert.Equal("5pel5pys", EncryptUtil.Base64Encrypt("日本"));
        Assert.Equal("日本", EncryptUtil.Base64Decrypt("5pel5pys"));
    }
}
