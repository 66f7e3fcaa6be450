/// <summary>
/// Deployment settings of the updater: the two base addresses of the content service (tried in
/// order), the public key that signs the bundle lists and the time-out of every updater request.
/// The program sets them from its command line before the scene "Update" runs; main thread only.
/// </summary>
public static class UpdaterSettings
{
    /// <summary>The local content service that scripts/run starts.</summary>
    public const string DefaultBaseAddress = "http://127.0.0.1:7080/Z7";

    /// <summary>Base addresses of the entry file, index 0 first; two hosts of one service.</summary>
    public static string[] CdnUrls { get; set; } = [DefaultBaseAddress, "http://localhost:7080/Z7"];

    /// <summary>
    /// PEM text of the ECDSA P-256 public key that signs the bundle lists; null or empty: lists are used
    /// unverified (with a warning).
    /// </summary>
    public static string? BundleListPublicKey { get; set; }

    /// <summary>Seconds any one request of the updater may take before it counts as a network error.</summary>
    public static double RequestTimeoutSeconds { get; set; } = 15;

    /// <summary>Takes "URL" or "URL,URL" (the second host defaults to the first); false when a part is no http(s) address.</summary>
    public static bool TrySetBaseAddresses(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is < 1 or > 2) return false;
        foreach (var p in parts)
            if (!Uri.TryCreate(p, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return false;
        CdnUrls = [parts[0].TrimEnd('/'), parts[^1].TrimEnd('/')];
        return true;
    }
}
