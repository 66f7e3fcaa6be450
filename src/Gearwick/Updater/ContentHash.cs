using System.Security.Cryptography;

/// <summary>
/// The hash the bundle list gives for each file: MD5 of its bytes as lower-case hex. The packer writes
/// it; the updater checks every downloaded file against it. Stateless; any thread.
/// </summary>
public static class ContentHash
{
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>True when the bytes have the expected hash (hex compared without regard to case).</summary>
    public static bool Matches(ReadOnlySpan<byte> bytes, string expected) =>
        string.Equals(Of(bytes), expected, StringComparison.OrdinalIgnoreCase);
}
