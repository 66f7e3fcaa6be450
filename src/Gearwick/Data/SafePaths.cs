using Gearwick.Engine;

namespace Gearwick.Data;

/// <summary>
/// Confines paths that come from scripts or downloaded content to the application's own folders:
/// the persistent folder (which holds the content root), the streaming folder and the temporary cache.
/// A path is refused when it has a ".." segment, when it resolves outside every root, or when a
/// symbolic link on the way leads outside.
/// </summary>
public static class SafePaths
{
    const int MaxLinkHops = 40;

    static IReadOnlyList<string>? s_Roots;

    /// <summary>The allowed roots: those set by <see cref="UseRoots"/>, else the application folders.</summary>
    public static IReadOnlyList<string> Roots => s_Roots ?? ApplicationRoots(Application.Folders);

    /// <summary>The roots the application folders give: persistent (with the content root below it), streaming, temporary.</summary>
    internal static IReadOnlyList<string> ApplicationRoots(AppFolders folders) =>
        [folders.PersistentDataPath, folders.StreamingAssetsPath, folders.TemporaryCachePath];

    /// <summary>Replaces the allowed roots (tests, tools); <see cref="UseApplicationRoots"/> goes back.</summary>
    public static void UseRoots(params string[] roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        s_Roots = roots.ToArray();
    }

    public static void UseApplicationRoots() => s_Roots = null;

    /// <summary>Whether the path lies inside one of <see cref="Roots"/>.</summary>
    public static bool IsAllowed(string? path) => TryResolve(path, Roots, out _);

    /// <summary>Whether the path lies inside <paramref name="root"/> (after following links on both).</summary>
    public static bool IsInside(string? path, string root) => TryResolve(path, [root], out _);

    /// <summary>
    /// The full path when it lies inside one of <see cref="Roots"/>; otherwise throws
    /// <see cref="UnauthorizedAccessException"/> naming the operation and the path.
    /// </summary>
    public static string Require(string? path, string operation) => Require(path, Roots, operation);

    public static string Require(string? path, IReadOnlyList<string> roots, string operation)
    {
        if (TryResolve(path, roots, out string full)) return full;
        throw new UnauthorizedAccessException(
            $"{operation}: the path \"{path}\" is outside the folders this operation may use.");
    }

    static bool TryResolve(string? path, IReadOnlyList<string> roots, out string full)
    {
        full = "";
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return false;
        string normalised = path.Replace('\\', '/');
        if (normalised.Split('/').Contains("..")) return false;

        full = Path.GetFullPath(normalised);
        string real = RealPath(full);
        foreach (string root in roots)
        {
            if (string.IsNullOrEmpty(root)) continue;
            string realRoot = RealPath(Path.GetFullPath(root.Replace('\\', '/')));
            if (Contains(realRoot, real)) return true;
        }
        return false;
    }

    static bool Contains(string root, string path)
    {
        if (root == "/") return true;
        root = root.TrimEnd('/');
        return path == root || path.StartsWith(root + "/", StringComparison.Ordinal);
    }

    /// <summary>
    /// The path with every symbolic link replaced by its target, component by component; the part
    /// that does not exist yet is kept as written.
    /// </summary>
    internal static string RealPath(string fullPath)
    {
        var done = new List<string>();
        var pending = new LinkedList<string>(Segments(fullPath));
        int hops = 0;
        while (pending.First is { } node)
        {
            pending.RemoveFirst();
            string segment = node.Value;
            if (segment == ".") continue;
            if (segment == "..")
            {
                if (done.Count > 0) done.RemoveAt(done.Count - 1);
                continue;
            }

            string candidate = "/" + string.Join('/', done.Append(segment));
            string? target = LinkTarget(candidate);
            if (target == null)
            {
                done.Add(segment);
                continue;
            }
            if (++hops > MaxLinkHops) throw new IOException($"Too many levels of symbolic links: {fullPath}");
            if (target.StartsWith('/')) done.Clear();
            foreach (string s in Segments(target).Reverse())
                pending.AddFirst(s);
        }
        return "/" + string.Join('/', done);
    }

    static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string[] Segments(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);
}
