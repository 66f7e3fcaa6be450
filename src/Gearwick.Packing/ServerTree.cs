using System.Globalization;
using System.Security.Cryptography;

namespace Gearwick.Packer;

/// <summary>
/// Lays out what the content service serves for one content version, below the server folder:
/// "Z7/entry/{client version}_{app id}_{platform}.csv" (the address of the version file),
/// "Z7/version.csv" (the version line) and "res/{server version}/" with every content file, the bundle
/// list "bundlelist.binary" and, with a key, the signatures of the version file and of the list.
/// </summary>
public sealed record ServerTree(string ServiceUrl, string ClientVersion = "1.0.0", string AppId = "10001", string Platform = HostLayout.PlatformFolder,
    string ServerVersion = "1.0.0", int Maintenance = 0, int Skip = 0)
{
    public const string BasePath = "Z7";
    public const string ResourceFolder = "res";

    /// <summary>The entry file's path below the server folder.</summary>
    public string EntryPath => $"{BasePath}/entry/{ClientVersion}_{AppId}_{Platform}.csv";

    public string VersionPath => $"{BasePath}/version.csv";

    /// <summary>Where the content files of this version go below the server folder.</summary>
    public string ResourcePath => $"{ResourceFolder}/{ServerVersion}";

    /// <summary>The version line: version, resource base, package address, four free columns, the maintenance and skip flags.</summary>
    public string VersionLine => string.Format(CultureInfo.InvariantCulture, "{0},{1}/{2},{3}/store,,,,,{4},{5}",
        ServerVersion, ServiceUrl.TrimEnd('/'), ResourceFolder, ServiceUrl.TrimEnd('/'), Maintenance, Skip);

    /// <summary>
    /// Writes the entry file, the version line and the content root <paramref name="contentRoot"/> (the
    /// platform folder of a packed content folder) with its list, both signed with a key; returns the files
    /// written. <paramref name="warn"/> hears of every listed name that a static server cannot serve as it is.
    /// </summary>
    public IReadOnlyList<string> Write(string serverRoot, string contentRoot, ECDsa? signer, Action<string>? warn = null)
    {
        var written = new List<string>();
        void Text(string relative, string text)
        {
            string path = Path.Combine(serverRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            written.Add(path);
        }
        Text(EntryPath, ServiceUrl.TrimEnd('/') + "/" + VersionPath);
        Text(VersionPath, VersionLine);
        if (signer != null)
        {
            string version = Path.Combine(serverRoot, VersionPath);
            File.WriteAllBytes(version + BundleListSignature.Suffix, BundleListSignature.Sign(File.ReadAllBytes(version), signer));
            written.Add(version + BundleListSignature.Suffix);
        }

        string resources = Path.Combine(serverRoot, ResourcePath);
        Directory.CreateDirectory(resources);
        written.AddRange(UpdatePacker.CopyTree(contentRoot, resources, skip: BundleListFile.IsListFile));
        var records = BundleListFile.Records(resources);
        foreach (var warning in BundleListFile.NameWarnings(records)) warn?.Invoke(warning);
        written.AddRange(BundleListFile.Write(Path.Combine(resources, PatcherConst.BUNDLELIST), records, signer));
        return written;
    }
}
