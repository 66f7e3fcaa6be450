using Gearwick.Services;
using System.Security.Cryptography;
using TW3;

namespace Gearwick.Packer;

/// <summary>
/// Writes the bundle list of a content root: every file below it (except the list and its signature)
/// with its size and MD5 hash, in name order, as the deflated list file the updater reads, and with a
/// signing key the ECDSA P-256 signature beside it ("bundlelist.binary.sig").
/// </summary>
public static class BundleListFile
{
    /// <summary>The records of every file below <paramref name="root"/>, names relative with "/".</summary>
    public static List<AssetInfoData> Records(string root)
    {
        var records = new List<AssetInfoData>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (IsListFile(name)) continue;
            byte[] bytes = File.ReadAllBytes(file);
            records.Add(new AssetInfoData { name = name, len = bytes.Length, hash = ContentHash.Of(bytes) });
        }
        return records;
    }

    /// <summary>
    /// One line for each listed name that a static server does not serve as it stands in a URL (the
    /// updater escapes it, but a mirror, a proxy or a hand-typed address may not), or that the updater
    /// refuses outright.
    /// </summary>
    public static IEnumerable<string> NameWarnings(IEnumerable<AssetInfoData> records)
    {
        foreach (var record in records)
        {
            if (!ContentNames.IsUsableDownloadedName(record.name))
                yield return $"the name \"{record.name}\" is not a plain relative path: the updater refuses the whole list";
            else if (ContentNames.UrlTrouble(record.name) is { } trouble)
                yield return $"the name \"{record.name}\" holds {trouble}, which a URL must escape: a static server does not serve it as it is";
        }
    }

    /// <summary>Whether a path relative to a content root is the bundle list or its signature, which no list holds.</summary>
    public static bool IsListFile(string relative) => relative.StartsWith("bundlelist", StringComparison.Ordinal);

    /// <summary>Writes the list of the records to <paramref name="path"/> (and its signature when a key is given); returns the files written.</summary>
    public static IReadOnlyList<string> Write(string path, IEnumerable<AssetInfoData> records, ECDsa? signer)
    {
        byte[] payload = TWUpdaterRefector.WriteBundleInfo(records);
        byte[] deflated = PatcherUtils.deflateCompressByte(payload, 0, payload.Length) ?? throw new PackException("the bundle list did not deflate");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, deflated);
        if (signer == null) return [path];
        File.WriteAllBytes(path + BundleListSignature.Suffix, BundleListSignature.Sign(deflated, signer));
        return [path, path + BundleListSignature.Suffix];
    }

    /// <summary>
    /// The signing key in the PEM file, made (with its public half in FILE.pub) when the file does not
    /// exist yet. The private key never leaves the machine that packs.
    /// </summary>
    public static ECDsa LoadOrCreateKey(string keyFile)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(keyFile))
        {
            key.ImportFromPem(File.ReadAllText(keyFile));
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(keyFile))!);
            PrivateFile.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        }
        File.WriteAllText(keyFile + ".pub", key.ExportSubjectPublicKeyInfoPem());
        return key;
    }
}
