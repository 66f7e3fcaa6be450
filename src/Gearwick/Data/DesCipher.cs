using System.Security.Cryptography;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Gearwick.Data;

/// <summary>
/// Single DES in ECB mode with PKCS#7 padding, for <see cref="EncryptHelper"/>. It goes through
/// BouncyCastle on every system, because the system's crypto library may refuse single DES. Parity
/// bits of the key are ignored. Failures are <see cref="CryptographicException"/>s. Stateless: any
/// thread may call it.
/// </summary>
internal static class DesCipher
{
    public static byte[] Encrypt(byte[] key, byte[] plaintext) => Run(true, key, plaintext);

    public static byte[] Decrypt(byte[] key, byte[] ciphertext) => Run(false, key, ciphertext);

    static byte[] Run(bool encrypt, byte[] key, byte[] input)
    {
        if (key.Length != 8) throw new CryptographicException($"A DES key has 8 bytes, not {key.Length}.");
        var cipher = new PaddedBufferedBlockCipher(new DesEngine(), new Pkcs7Padding());
        cipher.Init(encrypt, new KeyParameter(key));
        try
        {
            return cipher.DoFinal(input);
        }
        catch (Exception e) when (e is InvalidCipherTextException or DataLengthException)
        {
            throw new CryptographicException("DES: " + e.Message, e);
        }
    }
}
