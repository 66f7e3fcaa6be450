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

    /// <summary>The name as the path of a URL: each "/"-separated segment percent-encoded.</summary>
    public static string ToUrlPath(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));

    /// <summary>
    /// Why a static server would not serve a file under this name as it stands in a URL, or null: it
    /// holds a character that ends or breaks a URL's path (space, "#", "?", "%", control and the others
    /// a URL must escape). The updater escapes such names; a mirror or a hand-typed address may not.
    /// </summary>
    public static string? UrlTrouble(string name)
    {
        foreach (char c in name)
            if (char.IsControl(c) || c is ' ' or '#' or '?' or '%' or '"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}' or '[' or ']')
                return c switch
                {
                    ' ' => "a space",
                    _ when char.IsControl(c) => "a control character",
                    _ => "\"" + c + "\"",
                };
        return null;
    }
}
