using System.Text.RegularExpressions;

namespace Gearwick.Data;

/// <summary>
/// The file operations behind <see cref="FileUtils"/>, without its folder confinement: for the
/// host's own calls. Paths are plain text; most operations first turn every backslash into a slash.
/// </summary>
public static partial class HostFiles
{
    // A doubled backslash in these patterns matches one backslash; the unescaped dots in the
    // look-behinds match any character.
    const string ExtensionPattern = @"(?<=\\[^\\]+.)[^\\.]+$|(?<=/[^/]+.)[^/.]+$";
    const string FileNamePattern = @"(?<=\\)[^\\]+$|(?<=/)[^/]+$";
    const string StemPattern = @"[^\.]+(?=\.)";

    public static string Normalise(string path) => path.Replace('\\', '/');

    /// <summary>The normalised path up to (not including) its last slash; the whole path when it has none.</summary>
    public static string GetFilePath(string path)
    {
        string normalised = Normalise(path);
        int slash = normalised.LastIndexOf('/');
        return slash < 0 ? normalised : normalised[..slash];
    }

    /// <summary>The platform's join of the two parts (a rooted second part replaces the first), normalised.</summary>
    public static string GetFullPath(string root, string relative) => Normalise(Path.Combine(root, relative));

    /// <summary>The first match of the pattern, or null when there is none or it is empty.</summary>
    public static string? GetFirstMatch(string text, string pattern)
    {
        Match match = Regex.Match(text, pattern);
        return match.Success && match.Length > 0 ? match.Value : null;
    }

    public static string? GetExName(string path) => GetFirstMatch(path, ExtensionPattern);

    public static string? GetFileName(string path) => GetFirstMatch(path, FileNamePattern);

    /// <summary>The first run of non-dot characters that a dot follows; the text itself when there is none.</summary>
    public static string RemoveExName(string text) => GetFirstMatch(text, StemPattern) ?? text;

    // Folder arguments of the copy helpers may come with or without a trailing slash.
    static string FolderName(string folder)
    {
        string normalised = Normalise(folder);
        return normalised.Length > 1 ? normalised.TrimEnd('/') : normalised;
    }

    // The part of a listed path below the folder it was listed from, without a leading slash.
    static string RelativeTo(string folder, string path)
    {
        if (path == folder) return "";
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        return path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path.TrimStart('/');
    }

    static string Join(string folder, string relative) =>
        relative.Length == 0 ? folder : folder.EndsWith('/') ? folder + relative : folder + "/" + relative;
}
