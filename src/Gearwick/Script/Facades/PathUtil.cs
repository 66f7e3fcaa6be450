using System.Text;

/// <summary>Path texts in one comparable form, and lists of paths without duplicates (content tools).</summary>
public static class PathUtil
{
    /// <summary>
    /// Forward slashes only, runs of separators collapsed, lower case, then each "/./" made "/" in one
    /// left-to-right pass ("a/././b" keeps one "./").
    /// </summary>
    public static string NormalizePath(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        var sb = new StringBuilder(fileName.Length);
        foreach (char c in fileName)
        {
            if (c is '/' or '\\')
            {
                if (sb.Length == 0 || sb[^1] != '/') sb.Append('/');
            }
            else sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString().Replace("/./", "/", StringComparison.Ordinal);
    }

    /// <summary>Sorts the list and removes every entry equal to the one before it (case-sensitive).</summary>
    public static void UniquePaths(List<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        paths.Sort(StringComparer.CurrentCulture);
        int kept = 0;
        for (int i = 0; i < paths.Count; i++)
        {
            if (kept > 0 && string.Equals(paths[i], paths[kept - 1], StringComparison.Ordinal)) continue;
            paths[kept++] = paths[i];
        }
        paths.RemoveRange(kept, paths.Count - kept);
    }
}
