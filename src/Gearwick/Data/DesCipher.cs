using System.Security.Cryptography;

namespace Gearwick.Data;

/// <summary>
/// DES-ECB with PKCS#7 through the system's crypto library when it still offers single DES, else
/// through <see cref="ManagedDes"/>. Both give the same bytes.
/// </summary>
internal static class DesCipher
{
    static readonly Lazy<bool> SystemOffersDes = new(ProbeSystem);

    /// <summary>Set by tests to pin one implementation; null chooses by probing the system.</summary>
    internal static bool? UseManaged { get; set; }

    static bool Managed => UseManaged ?? !SystemOffersDes.Value;

    public static byte[] Encrypt(byte[] key, byte[] plaintext)
    {
        CheckKey(key);
        if (Managed) return ManagedDes.EncryptEcb(key, plaintext);
        using var des = DES.Create();
        des.Key = key;
        return des.EncryptEcb(plaintext, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] key, byte[] ciphertext)
    {
        CheckKey(key);
        if (Managed) return ManagedDes.DecryptEcb(key, ciphertext);
        using var des = DES.Create();
        des.Key = key;
        return des.DecryptEcb(ciphertext, PaddingMode.PKCS7);
    }

    // Both implementations refuse a wrong key length the same way.
    static void CheckKey(byte[] key)
    {
        if (key.Length != 8) throw new CryptographicException($"A DES key has 8 bytes, not {key.Length}.");
    }

    static bool ProbeSystem()
    {
        try
        {
            using var des = DES.Create();
            des.Key = [1, 35, 69, 103, 137, 171, 205, 239];
            des.EncryptEcb(new byte[8], PaddingMode.None);
            return true;
        }
        catch (Exception ex) when (ex is CryptographicException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
