using System.IO.Compression;

namespace Gearwick.Engine;

/// <summary>
/// Reads the local addresses a web request accepts: "file://PATH" and "jar:file://ARCHIVE!/ENTRY"
/// (an entry of a ZIP archive; the slash after "!" is optional; without "!" the address names a plain file).
/// </summary>
internal static class LocalUrl
{
    public static bool IsLocal(string url) =>
        url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ||
        url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the addressed bytes for reading, or gives the reason it cannot.</summary>
    public static Stream? Open(string url, out string? error, out long length)
    {
        error = null;
        length = -1;
        try
        {
            if (url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            {
                string inner = url[4..];
                int bang = inner.LastIndexOf('!');
                if (bang < 0) return OpenFile(FilePath(inner), out length);
                string archivePath = FilePath(inner[..bang]);
                string entryName = inner[(bang + 1)..].TrimStart('/');
                return OpenEntry(archivePath, entryName, out length, out error);
            }
            return OpenFile(FilePath(url), out length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException
                                      or InvalidDataException or ArgumentException or NotSupportedException)
        {
            error = "Cannot read " + url + ": " + e.Message;
            return null;
        }
    }

    static Stream OpenFile(string path, out long length)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        length = stream.Length;
        return stream;
    }

    static Stream? OpenEntry(string archivePath, string entryName, out long length, out string? error)
    {
        length = -1;
        var archive = ZipFile.OpenRead(archivePath);
        var entry = archive.GetEntry(entryName);
        if (entry == null)
        {
            archive.Dispose();
            error = "Cannot read " + archivePath + "!/" + entryName + ": no such entry";
            return null;
        }
        error = null;
        length = entry.Length;
        // Copy out so the archive can be closed at once.
        var copy = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
        using (var s = entry.Open()) s.CopyTo(copy);
        archive.Dispose();
        copy.Position = 0;
        return copy;
    }

    /// <summary>"file:///a%20b/c" and "file:///a b/c" both name /a b/c.</summary>
    static string FilePath(string fileUrl)
    {
        if (!fileUrl.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            throw new UriFormatException("not a file address");
        string rest = fileUrl[5..];
        if (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest[2..];
        // "file://host/path" is not a local path; "file:///path" (empty host) is.
        if (!rest.StartsWith('/')) throw new UriFormatException("a file address needs an absolute path");
        return Uri.UnescapeDataString(rest);
    }
}
