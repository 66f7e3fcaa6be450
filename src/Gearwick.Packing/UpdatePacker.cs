namespace Gearwick.Packer;

/// <summary>
/// The packaged content and the content service's tree for the next content version: the packaged
/// content gets its bundle list ("win/bundlelist.binary"); the server tree holds the content folder
/// with the patch folder's files laid over it (changed or added files), packed the same way, with its
/// signed list.
/// </summary>
public static class UpdatePacker
{
    /// <summary>Writes the list of a packed content folder's platform folder; returns its path.</summary>
    public static string WritePackagedList(string gameContentDir)
    {
        string root = Path.Combine(gameContentDir, HostLayout.PlatformFolder);
        return BundleListFile.Write(Path.Combine(root, PatcherConst.BUNDLELIST), BundleListFile.Records(root), signer: null)[0];
    }

    /// <summary>Packs content + patch and writes the server tree; returns the files written. <paramref name="warn"/> hears of names a static server cannot serve.</summary>
    public static IReadOnlyList<string> WriteServer(string contentDir, string? patchDir, string serverDir, ServerTree tree, string? keyFile, Action<string>? warn = null)
    {
        string work = Directory.CreateTempSubdirectory("gw-pack-").FullName;
        try
        {
            string merged = Path.Combine(work, "content");
            CopyTree(contentDir, merged);
            if (patchDir != null) CopyTree(patchDir, merged);
            string packed = Path.Combine(work, "packed");
            HostLayout.Pack(merged, packed);
            using var key = keyFile == null ? null : BundleListFile.LoadOrCreateKey(keyFile);
            return tree.Write(serverDir, Path.Combine(packed, HostLayout.PlatformFolder), key, warn);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Copies every file below <paramref name="from"/> (but those <paramref name="skip"/> names by relative path) to the same place below <paramref name="to"/>; returns the copies.</summary>
    internal static List<string> CopyTree(string from, string to, Func<string, bool>? skip = null)
    {
        if (!Directory.Exists(from)) throw new PackException("folder not found: " + from);
        var copied = new List<string>();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (skip?.Invoke(relative) == true) continue;
            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
            copied.Add(target);
        }
        return copied;
    }
}
