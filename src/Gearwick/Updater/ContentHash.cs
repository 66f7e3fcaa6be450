using System.Security.Cryptography;

/// <summary>
/// The hash the bundle list gives for each file: MD5 of its bytes as lower-case hex. The packer writes
/// it; the updater checks every downloaded file against it. Stateless; any thread.
/// </summary>
public static class ContentHash
{
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The hash of a whole file, read through a small buffer.</summary>
    public static string OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>True when the bytes have the expected hash (hex compared without regard to case).</summary>
    public static bool Matches(ReadOnlySpan<byte> bytes, string expected) => Same(Of(bytes), expected);

    /// <summary>True when two hashes in hex are the same, without regard to case.</summary>
    public static bool Same(string actual, string expected) => string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase);
}
