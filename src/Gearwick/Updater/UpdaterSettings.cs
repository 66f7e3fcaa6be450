/// <summary>
/// Deployment settings of the updater: the two base addresses of the content service (tried in
/// order), the public key that signs the bundle lists and the version file, the stall time-out of every
/// updater request, the pauses between the tries of a file and the cap on bodies no list measures.
/// The program sets them from its command line before the scene "Update" runs; main thread only.
/// </summary>
public static class UpdaterSettings
{
    /// <summary>The local content service that scripts/run starts.</summary>
    public const string DefaultBaseAddress = "http://127.0.0.1:7080/Z7";

    /// <summary>
    /// Base addresses of the entry file, index 0 first; two hosts of one service. Empty until the program
    /// is given a content service: then the scene "Update" hands over to the launcher without a run.
    /// </summary>
    public static string[] CdnUrls { get; set; } = [];

    /// <summary>True when a content service is configured, so that the scene "Update" runs the updater.</summary>
    public static bool IsConfigured => CdnUrls.Length > 0;

    /// <summary>
    /// PEM text of the ECDSA P-256 public key that signs the bundle lists and the version file; null or
    /// empty: both are used unverified (with a warning each).
    /// </summary>
    public static string? BundleListPublicKey { get; set; }

    /// <summary>
    /// Seconds without a byte after which an updater request counts as a network error. A transfer that
    /// keeps coming, however slowly, is never cut: there is no limit on the whole request.
    /// </summary>
    public static double StallTimeoutSeconds { get; set; } = 15;

    /// <summary>Pauses before the second, third, ... try of a file, in seconds; the last one repeats.</summary>
    public static double[] RetryPausesSeconds { get; set; } = [0.5, 1, 2, 4];

    /// <summary>
    /// The most bytes taken for a body whose length no list gives (entry and version files, the bundle
    /// list, signatures); a listed file is capped at its listed length.
    /// </summary>
    public static long MaxUnlistedBodyBytes { get; set; } = 16L * 1024 * 1024;

    /// <summary>The pause before try number <paramref name="tryNumber"/> (2 or more).</summary>
    public static TimeSpan PauseBeforeTry(int tryNumber)
    {
        var pauses = RetryPausesSeconds;
        if (pauses.Length == 0 || tryNumber < 2) return TimeSpan.Zero;
        return TimeSpan.FromSeconds(pauses[Math.Min(tryNumber - 2, pauses.Length - 1)]);
    }

    /// <summary>True for "URL" or "URL,URL" with http(s) addresses.</summary>
    public static bool AreBaseAddresses(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        return parts.Length is 1 or 2 && parts.All(p => Uri.TryCreate(p, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https");
    }

    /// <summary>Takes "URL" or "URL,URL" (the second host defaults to the first); false, and nothing changed, when it is not.</summary>
    public static bool TrySetBaseAddresses(string text)
    {
        if (!AreBaseAddresses(text)) return false;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        CdnUrls = [parts[0].TrimEnd('/'), parts[^1].TrimEnd('/')];
        return true;
    }
}
