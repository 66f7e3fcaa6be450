namespace Gearwick.Data;

public static partial class HostFiles
{
    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/> and renames it into place,
    /// so the file is always either its old or its new content, even when the process dies midway.
    /// Creates a missing folder; throws on failure (the temporary file is removed).
    /// </summary>
    public static void ReplaceFile(string path, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            // No flush to the disk: a rename over a whole file is atomic for a process that dies at any
            // moment, which is what the callers guard against; an fsync per file would cost milliseconds.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The text as UTF-8 without byte-order mark, through <see cref="ReplaceFile(string, ReadOnlySpan{byte})"/>.</summary>
    public static void ReplaceFile(string path, string text) => ReplaceFile(path, Utf8NoBom.GetBytes(text));
}
