/// <summary>
/// The one rule for names that come from bundle lists, downloaded content or scripts and are joined
/// under a content root: such a name must stay below that root.
/// </summary>
public static class ContentNames
{
    /// <summary>
    /// True when the relative name may be used as a path under a root: not empty, not rooted, no
    /// drive or scheme, no NUL and no ".." segment (either slash counts as a separator).
    /// </summary>
    public static bool IsUsableRelativeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0')) return false;
        string normal = name.Replace('\\', '/');
        if (normal.StartsWith('/') || normal.StartsWith('~') || normal.Contains(':')) return false;
        foreach (string segment in normal.Split('/'))
            if (segment == "..") return false;
        return true;
    }

    /// <summary>
    /// The stricter rule for names that come from a downloaded bundle list: a usable relative name
    /// that also has no back-slash, so a name means the same path on every platform.
    /// </summary>
    public static bool IsUsableDownloadedName(string? name) => IsUsableRelativeName(name) && !name!.Contains('\\');
}
