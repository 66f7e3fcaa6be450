namespace Gearwick.Engine;

/// <summary>
/// The four folders of the application. <see cref="Resolve"/> picks each from a command-line option,
/// then an environment variable, then its default.
/// </summary>
/// <param name="DataPath">The install folder (settable from code only).</param>
/// <param name="PersistentDataPath">--data, GEARWICK_DATA, else $XDG_DATA_HOME/gearwick or ~/.local/share/gearwick.</param>
/// <param name="StreamingAssetsPath">--content, GEARWICK_CONTENT, else {install folder}/content.</param>
/// <param name="TemporaryCachePath">--cache, GEARWICK_CACHE, else $XDG_CACHE_HOME/gearwick or ~/.cache/gearwick.</param>
public sealed record AppFolders(string DataPath, string PersistentDataPath, string StreamingAssetsPath, string TemporaryCachePath)
{
    public const string AppFolderName = "gearwick";

    public static AppFolders Resolve(IReadOnlyList<string> args, Func<string, string?> environment, string installFolder)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        string install = Path.GetFullPath(installFolder);
        string home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        string persistent = Option(args, "--data") ?? NonEmpty(environment("GEARWICK_DATA"))
            ?? Path.Combine(XdgBase(environment("XDG_DATA_HOME"), home, ".local/share"), AppFolderName);
        string cache = Option(args, "--cache") ?? NonEmpty(environment("GEARWICK_CACHE"))
            ?? Path.Combine(XdgBase(environment("XDG_CACHE_HOME"), home, ".cache"), AppFolderName);
        string content = Option(args, "--content") ?? NonEmpty(environment("GEARWICK_CONTENT"))
            ?? Path.Combine(install, "content");

        return new AppFolders(Trim(install), Full(persistent), Full(content), Full(cache));
    }

    /// <summary>The value of "--name VALUE" or "--name=VALUE"; the last one given wins.</summary>
    static string? Option(IReadOnlyList<string> args, string name)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == name && i + 1 < args.Count) found = NonEmpty(args[++i]) ?? found;
            else if (a.StartsWith(name + "=", StringComparison.Ordinal)) found = NonEmpty(a[(name.Length + 1)..]) ?? found;
        }
        return found;
    }

    // The XDG base directory rules ignore relative values.
    static string XdgBase(string? value, string home, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    static string Full(string path) => Trim(Path.GetFullPath(path));

    static string Trim(string path) => path.Length > 1 ? path.TrimEnd('/') : path;
}
