using Gearwick.Services;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Gearwick.ServiceHost;

/// <summary>
/// Signs purchase receipts with the host's ECDSA P-256 key (kept in the data folder, made on first
/// start) and checks them. A receipt is base64url(JSON payload) "." base64url(signature of the
/// payload text). Thread-safe.
/// </summary>
public sealed class ReceiptSigner
{
    readonly ECDsa _key;

    ReceiptSigner(ECDsa key) => _key = key;

    public static ReceiptSigner LoadOrCreate(string path)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(path))
        {
            key.ImportFromPem(File.ReadAllText(path));
        }
        else
        {
            PrivateFile.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
        }
        return new ReceiptSigner(key);
    }

    /// <summary>The public key in PEM form, for whoever verifies receipts.</summary>
    public string PublicKeyPem => _key.ExportSubjectPublicKeyInfoPem();

    public string Sign(JsonObject payload)
    {
        byte[] text = Encoding.UTF8.GetBytes(payload.ToJsonString());
        return Base64Url.EncodeToString(text) + "." + Base64Url.EncodeToString(_key.SignData(text, HashAlgorithmName.SHA256));
    }

    /// <summary>The payload of a receipt whose signature holds under the public key, else null.</summary>
    public static JsonObject? Verify(string receipt, string publicKeyPem)
    {
        int dot = receipt.IndexOf('.');
        if (dot <= 0) return null;
        try
        {
            byte[] text = FromBase64Url(receipt[..dot]);
            using var key = ECDsa.Create();
            key.ImportFromPem(publicKeyPem);
            return key.VerifyData(text, FromBase64Url(receipt[(dot + 1)..]), HashAlgorithmName.SHA256)
                ? JsonNode.Parse(text) as JsonObject : null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
