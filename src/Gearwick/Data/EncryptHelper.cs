using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gearwick.Data;

/// <summary>
/// Text transformations for scripts: packed integer arrays, AES and DES text ciphers (ECB, PKCS#7,
/// Base64), hex digests and Base64. The decoders never throw; the other operations report bad input
/// by throwing, which scripts see as an error.
/// </summary>
public static class EncryptHelper
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The key used when a caller passes none (a setting, see <see cref="CipherKeys"/>).</summary>
    internal static string AESKey => CipherKeys.AESKey;

    internal static string DESKey => CipherKeys.DESKey;

    /// <summary>
    /// The values as int32 little-endian, raw-deflated, in Base64 with every "=" written as "#".
    /// Numbers round half to even, numeric text is parsed, booleans are 1 and 0.
    /// </summary>
    public static string ArrayEncrypt(object?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var payload = new ByteArray();
        foreach (object? value in values)
            payload.WriteInt(Convert.ToInt32(value, CultureInfo.InvariantCulture));
        byte[] bytes = payload.Buffer;
        byte[] packed = HostFiles.deflateCompress(true, bytes, 0, bytes.Length)
            ?? throw new ArgumentException("ArrayEncrypt: there are no values to pack.", nameof(values));
        return Convert.ToBase64String(packed).Replace('=', '#');
    }

    /// <summary>The integers packed by <see cref="ArrayEncrypt"/>, or null when the text is not such a packing.</summary>
    public static int[]? ArrayDecrypt(string? text)
    {
        try
        {
            if (text == null) return null;
            byte[] packed = Convert.FromBase64String(text.Replace('#', '='));
            byte[]? bytes = HostFiles.deflateCompress(false, packed, 0, packed.Length);
            if (bytes == null) return null;
            var payload = new ByteArray(bytes);
            var values = new int[bytes.Length / 4];
            for (int i = 0; i < values.Length; i++)
                values[i] = payload.ReadInt();
            return values;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static string AESEncrypt(string text, string? key)
    {
        using var aes = Aes.Create();
        aes.Key = KeyBytes(key, AESKey);
        return Convert.ToBase64String(aes.EncryptEcb(Utf8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>The plaintext, or the empty text when the input, key or padding is wrong.</summary>
    public static string AESDecrypt(string? text, string? key)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = KeyBytes(key, AESKey);
            return Utf8.GetString(aes.DecryptEcb(Convert.FromBase64String(text!), PaddingMode.PKCS7));
        }
        catch (Exception)
        {
            return "";
        }
    }

    public static string DESEncrypt(string text, string? key) =>
        Convert.ToBase64String(DesCipher.Encrypt(KeyBytes(key, DESKey), Utf8.GetBytes(text)));

    public static string DESDecrypt(string? text, string? key)
    {
        try
        {
            return Utf8.GetString(DesCipher.Decrypt(KeyBytes(key, DESKey), Convert.FromBase64String(text!)));
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>MD5 of the UTF-8 text as 32 upper-case hex digits.</summary>
    public static string MD5(string text) => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Utf8.GetBytes(text)));

    /// <summary>HMAC-SHA1 (despite the name) of the UTF-8 text, as 40 upper-case hex digits.</summary>
    public static string HMACMD5(string text, string key) =>
        Convert.ToHexString(HMACSHA1.HashData(Utf8.GetBytes(key), Utf8.GetBytes(text)));

    public static string Base64Encode(string text) => Convert.ToBase64String(Utf8.GetBytes(text));

    public static string Base64Decode(string text) => Utf8.GetString(Convert.FromBase64String(text));

    public static string RawBase64Encode(byte[] bytes) => Convert.ToBase64String(bytes);

    public static byte[] RawBase64Decode(string text) => Convert.FromBase64String(text);

    public static int GetBytesLength(string text) => Utf8.GetByteCount(text);

    static byte[] KeyBytes(string? key, string fallback) => Utf8.GetBytes(string.IsNullOrEmpty(key) ? fallback : key);
}
