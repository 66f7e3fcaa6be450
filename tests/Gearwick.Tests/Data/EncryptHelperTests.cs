/*
 * Compares the AES, DES, digest, Base64 and integer-array helpers with fixed reference values and
 * checks how each one fails. EncryptHelper works on text and Base64, while DesCipher is also
 * tested directly on bytes. Failures are treated differently by direction: encrypting with a bad
 * key or value throws, whereas decrypting bad input gives empty text, or null for arrays. The
 * plain Base64 decoders do throw.
 */
using System.Security.Cryptography;
using Gearwick.Data;

namespace Gearwick.Tests.Data;

public class EncryptHelperTests
{
    /// <summary>
    /// Both constants must equal the keys that EncryptHelper falls back on, because the test for
    /// empty and missing keys compares against them. AES gets 16 bytes here and DES 8.
    /// </summary>
    const string DefaultAes = "(73+#BXQvog!!u%)";
    const string DefaultDes = "<%Tm91q>";

    // Ciphertexts made once with `openssl enc -aes-128-ecb / -aes-256-ecb / -des-ecb -K <hex key> -base64`.
    public static TheoryData<string, string, string> AesCases => new()
    {
        { "hello, 世界", DefaultAes, "U8CKBLMn0qgaV4IE0nHeYA==" },
        { "", DefaultAes, "n4tIELj1tn9Io49rb1S+RA==" },
        { "sixteen byte msg", "0123456789abcdef0123456789abcdef", "GvjSjylqJJcIKUzH1XcAX4qjYkH96N8FTcMlxsaVuJ4=" },
    };

    public static TheoryData<string, string, string> DesCases => new()
    {
        { "hello, 世界", DefaultDes, "rJLHfKorAflwd8YpaHmT6w==" },
        { "The quick brown fox", "abcdefgh", "kGAL9DDTUkLct5bn9k+JE3/At/+iX89i" },
        { "", DefaultDes, "y7XrFmX7e0Y=" },
    };

    /// <summary>
    /// The key length selects the variant: 16 characters give AES-128 and 32 give AES-256. Padding
    /// is added even to empty text, which therefore still encrypts to one block of 16 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(AesCases))]
    public void AesMatchesTheReference(string text, string key, string cipher)
    {
        Assert.Equal(cipher, EncryptHelper.AESEncrypt(text, key));
        Assert.Equal(text, EncryptHelper.AESDecrypt(cipher, key));
    }

    /// <summary>
    /// Blocks are 8 bytes here. The 19 bytes of the fox text are padded to 24, and empty text
    /// becomes one block.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesCases))]
    public void DesMatchesTheReference(string text, string key, string cipher)
    {
        Assert.Equal(cipher, EncryptHelper.DESEncrypt(text, key));
        Assert.Equal(text, EncryptHelper.DESDecrypt(cipher, key));
    }

    // Known answers of the DES standard's validation sets: key, plaintext block, ciphertext block.
    // The first is the worked example of the "Now is the time for all " message, the others are the
    // variable-plaintext and variable-key tables' first rows.
    [Theory]
    [InlineData("0123456789ABCDEF", "4E6F772069732074", "3FA40E8A984D4815")]
    [InlineData("0123456789ABCDEF", "68652074696D6520", "6A271787AB8883F9")]
    [InlineData("0123456789ABCDEF", "666F7220616C6C20", "893D51EC4B563B53")]
    [InlineData("133457799BBCDFF1", "0123456789ABCDEF", "85E813540F0AB405")]
    [InlineData("0101010101010101", "8000000000000000", "95F8A5E5DD31D900")]
    [InlineData("8001010101010101", "0000000000000000", "95A8D72813DAA94D")]
    public void DesMatchesTheStandardsKnownAnswers(string key, string plain, string cipher)
    {
        // With PKCS#7 a whole block is followed by a block of padding; the first block is the plain cipher.
        byte[] k = Convert.FromHexString(key), p = Convert.FromHexString(plain);
        byte[] encrypted = DesCipher.Encrypt(k, p);
        Assert.Equal(16, encrypted.Length);
        Assert.Equal(cipher, Convert.ToHexString(encrypted, 0, 8));
        Assert.Equal(p, DesCipher.Decrypt(k, encrypted));
    }

    [Fact]
    public void DesRefusesBadKeysLengthsAndPadding()
    {
        byte[] key = "abcdefgh"u8.ToArray();
        Assert.Throws<CryptographicException>(() => DesCipher.Encrypt("short"u8.ToArray(), [1]));
        // Seven bytes are not a whole number of 8-byte blocks, so decryption is refused.
        Assert.Throws<CryptographicException>(() => DesCipher.Decrypt(key, new byte[7]));
        byte[] cipher = DesCipher.Encrypt(key, "x"u8.ToArray());
        // The length is right this time; the wrong key shows itself only because the decrypted
        // block does not end in valid padding.
        Assert.Throws<CryptographicException>(() => DesCipher.Decrypt("hgfedcba"u8.ToArray(), cipher));
        // These 16 bytes are two whole DES blocks, so the length passes. EncryptHelper answers the
        // later failure with empty text, where DesCipher throws.
        Assert.Equal("", EncryptHelper.DESDecrypt("U8CKBLMn0qgaV4IE0nHeYA==", "otherkey"));
    }

    [Fact]
    public void EmptyOrMissingKeyUsesTheDefault()
    {
        Assert.Equal(EncryptHelper.AESEncrypt("abc", DefaultAes), EncryptHelper.AESEncrypt("abc", ""));
        Assert.Equal(EncryptHelper.AESEncrypt("abc", DefaultAes), EncryptHelper.AESEncrypt("abc", null));
        Assert.Equal(EncryptHelper.DESEncrypt("abc", DefaultDes), EncryptHelper.DESEncrypt("abc", ""));
        Assert.Equal("abc", EncryptHelper.DESDecrypt(EncryptHelper.DESEncrypt("abc", null), DefaultDes));
    }

    /// <summary>
    /// One result covers malformed Base64, a wrong key, data shorter than a block ("AAAA" is 3
    /// bytes) and empty or missing input. A caller cannot tell these apart, nor from a text that
    /// was empty when encrypted.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("U8CKBLMn0qgaV4IE0nHeYA==")] // made with another key
    [InlineData("AAAA")]
    [InlineData("")]
    [InlineData(null)]
    public void DecryptFailuresGiveEmptyText(string? cipher)
    {
        Assert.Equal("", EncryptHelper.AESDecrypt(cipher, "another key 16by"));
        Assert.Equal("", EncryptHelper.DESDecrypt(cipher, "otherkey"));
    }

    [Fact]
    public void WrongKeyLengthsAreErrors()
    {
        // Keys are neither padded nor cut to size: 5 bytes suit no AES variant, and DES takes
        // exactly 8. Encryption lets the error through instead of returning empty text.
        Assert.ThrowsAny<CryptographicException>(() => EncryptHelper.AESEncrypt("x", "short"));
        Assert.ThrowsAny<CryptographicException>(() => EncryptHelper.DESEncrypt("x", "sixteen bytes!!!"));
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void Md5IsUpperCaseHex(string text, string digest) => Assert.Equal(digest, EncryptHelper.MD5(text));

    /// <summary>
    /// Despite the method's name the digest is SHA-1: 40 hex digits are 20 bytes, while MD5 would
    /// give 32 digits.
    /// </summary>
    [Fact]
    public void HmacIsSha1UpperCaseHex() =>
        Assert.Equal("2088DF74D5F2146B48146CAF4965377E9D0BE3A4", EncryptHelper.HMACMD5("message", "key"));

    [Fact]
    public void Base64AndByteCounts()
    {
        Assert.Equal("w6k=", EncryptHelper.Base64Encode("é"));
        Assert.Equal("é", EncryptHelper.Base64Decode("w6k="));
        Assert.Equal("AP8=", EncryptHelper.RawBase64Encode([0, 255]));
        Assert.Equal(new byte[] { 0, 255 }, EncryptHelper.RawBase64Decode("AP8="));
        // Malformed Base64 throws from both plain decoders, so callers have to handle it, unlike
        // with the decrypt methods.
        Assert.Throws<FormatException>(() => EncryptHelper.Base64Decode("%%"));
        Assert.Throws<FormatException>(() => EncryptHelper.RawBase64Decode("%%"));
        // Counts encoded bytes and not characters: "é" is one char but 2 bytes, and the emoji is
        // 4.
        Assert.Equal(2, EncryptHelper.GetBytesLength("é"));
        Assert.Equal(4, EncryptHelper.GetBytesLength("😀"));
    }

    /// <summary>
    /// Numbers are rounded to the nearest integer and halves go to the even neighbour: 2.5 gives 2,
    /// 3.5 gives 4 and -2.5 gives -2. Numeric text is parsed, and true and false become 1 and 0.
    /// </summary>
    public static TheoryData<object?[], int[]> Packings => new()
    {
        { [1.0, 2.0, 3.0], [1, 2, 3] },
        { [2.5, 3.5, -2.5], [2, 4, -2] },
        { ["42", true, false, 7L], [42, 1, 0, 7] },
        { [2147483647.0, -2147483648.0], [int.MaxValue, int.MinValue] },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void ArraysRoundTrip(object?[] values, int[] expected)
    {
        string text = EncryptHelper.ArrayEncrypt(values);
        // The Base64 padding sign is replaced by "#" in packed text, and ArrayDecrypt expects it
        // in that form.
        Assert.DoesNotContain('=', text);
        Assert.Equal(expected, EncryptHelper.ArrayDecrypt(text));
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold, and NaN has no integer value. The text "2.5"
    /// fails although the number 2.5 would be rounded, because text has to be an integer already.
    /// One bad value fails the whole array, even after a valid 1.0.
    /// </summary>
    [Theory]
    [InlineData(2147483648.0)]
    [InlineData(double.NaN)]
    [InlineData("2.5")]
    [InlineData("abc")]
    public void UnconvertibleValuesAreErrors(object value) =>
        Assert.ThrowsAny<Exception>(() => EncryptHelper.ArrayEncrypt([1.0, value]));

    [Fact]
    public void EmptyArrayIsAnError() => Assert.Throws<ArgumentException>(() => EncryptHelper.ArrayEncrypt([]));

    // A stored (uncompressed) deflate block made by Python's zlib (level 0, wbits -15) over 1, -2,
    // 300000, int max and int min, in Base64 with "#" for "=".
    [Fact]
    public void ReadsAStoredBlockStream() =>
        Assert.Equal([1, -2, 300000, int.MaxValue, int.MinValue], EncryptHelper.ArrayDecrypt("ARQA6/8BAAAA/v///+CTBAD///9/AAAAgA##")!);

    [Fact]
    public void PayloadRemainderIsIgnored()
    {
        // The first four bytes are the little-endian integer 5. The two after it do not fill
        // another integer and are dropped without an error.
        byte[] payload = [5, 0, 0, 0, 9, 9];
        // Builds the packed form by hand, deflate first and then Base64 with "#", because
        // ArrayEncrypt only ever writes whole integers.
        string text = Convert.ToBase64String(FileUtils.deflateCompressByte(payload, 0, payload.Length)!).Replace('=', '#');
        Assert.Equal([5], EncryptHelper.ArrayDecrypt(text)!);
    }

    /// <summary>
    /// Bad Base64, a broken deflate stream and empty or missing text all give null instead of an
    /// exception, so callers have to check for null before using the array.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("/////w##")] // a block of the reserved type
    [InlineData("")]
    [InlineData(null)]
    public void ArrayDecryptFailuresGiveNothing(string? text) => Assert.Null(EncryptHelper.ArrayDecrypt(text));
}
