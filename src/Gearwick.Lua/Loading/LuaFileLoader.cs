namespace Gearwick.Lua;

/// <summary>
/// The file loader base: the runtime asks the current loader (<see cref="instance"/>) for the bytes
/// of every script that <c>require</c>, <c>dofile</c>, <c>loadfile</c> and <see cref="LuaState.DoFile"/>
/// load. Creating a loader makes it the current one. This base searches loose files through its
/// ordered search paths; host loaders override <see cref="ReadFile"/> to serve scripts from bundles.
/// </summary>
public class LuaFileLoader
{
    static LuaFileLoader? _instance;
    readonly List<string> _searchPaths = [];

    public LuaFileLoader()
    {
        _instance = this;
    }

    /// <summary>The current loader, or null before any was created.</summary>
    public static LuaFileLoader? instance => _instance;

    /// <summary>The current loader, creating a plain one when there is none.</summary>
    public static LuaFileLoader Current => _instance ?? new LuaFileLoader();

    /// <summary>Scripts come from a bundle rather than loose files (host loaders set this).</summary>
    public bool beZip { get; set; }

    /// <summary>
    /// The search paths in order. Each is a folder ("scripts/app": a name N is looked for as
    /// "scripts/app/N.lua") or a pattern with "?" standing for the name ("scripts/?.lua").
    /// </summary>
    public IReadOnlyList<string> searchPaths => _searchPaths;

    /// <summary>Adds a search path at the end, or at the front; a path already present is left where it is.</summary>
    public void AddSearchPath(string path, bool front = false)
    {
        path = Normalize(path);
        if (path.Length == 0 || _searchPaths.Contains(path)) return;
        if (front) _searchPaths.Insert(0, path);
        else _searchPaths.Add(path);
    }

    public bool RemoveSearchPath(string path) => _searchPaths.Remove(Normalize(path));

    static string Normalize(string path) => path.Replace('\\', '/').TrimEnd('/');

    /// <summary>
    /// The first existing file for a script name through the search paths, or null. Names are kept
    /// inside the search paths: absolute names and ".." segments are refused.
    /// </summary>
    public virtual string? FindFile(string fileName)
    {
        if (!IsConfined(fileName)) return null;
        var name = StripExtension(fileName.Replace('\\', '/'));
        foreach (var path in _searchPaths)
        {
            var candidate = Candidate(path, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The bytes of a script, or null when it is not found.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        var path = FindFile(fileName);
        return string.IsNullOrEmpty(path) || !File.Exists(path) ? null : File.ReadAllBytes(path);
    }

    /// <summary>The text appended to "cannot open NAME" when a script is missing: one line per place tried.</summary>
    public virtual string FindFileError(string fileName)
    {
        var name = StripExtension(fileName.Replace('\\', '/'));
        var text = new System.Text.StringBuilder();
        foreach (var path in _searchPaths) text.Append("\n\tno file '").Append(Candidate(path, name)).Append('\'');
        return text.ToString();
    }

    static string Candidate(string path, string name) =>
        path.Contains('?') ? path.Replace("?", name) : path + "/" + name + ".lua";

    protected static string StripExtension(string name) =>
        name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;

    static bool IsConfined(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0')) return false;
        var n = name.Replace('\\', '/');
        if (n.StartsWith('/') || Path.IsPathRooted(n)) return false;
        return !n.Split('/').Contains("..");
    }
}
