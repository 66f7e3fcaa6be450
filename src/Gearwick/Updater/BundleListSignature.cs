using System.Security.Cryptography;

/// <summary>
/// The signature that makes a downloaded bundle list or version file trustworthy: ECDSA P-256 over
/// SHA-256 of the file's bytes as stored (a list deflated), in the fixed 64-byte form, in a file named
/// like it plus ".sig". The packer signs; the updater verifies. Stateless; any thread.
/// </summary>
public static class BundleListSignature
{
    public const string Suffix = ".sig";

    /// <summary>True when the signature over the list is valid for the public key (PEM); false for any bad input.</summary>
    public static bool Verify(byte[] list, byte[] signature, string publicKeyPem)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(publicKeyPem);
            if (key.KeySize != 256) return false;
            return key.VerifyData(list, signature, HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Signs the list with a P-256 private key.</summary>
    public static byte[] Sign(byte[] list, ECDsa privateKey) => privateKey.SignData(list, HashAlgorithmName.SHA256);
}
