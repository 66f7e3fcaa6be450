using System.Text.Json;
using Gearwick.Data;
using Gearwick.Engine;

namespace Packer.Work;

/// <summary>
/// The asset-pack configuration, "ProjectConfig/AssetPackCfg.json" of the project (the content folder):
/// where each kind of output goes below the platform folder, the packing rules, combined folders,
/// shared paths, asset groups and paths left out. The game never reads it; the content packer does
/// (through <see cref="Load"/> and <see cref="Resolve"/>), and the editor-style entry points
/// (<see cref="Instance"/>, <see cref="Reset"/>) read it beside the application's data folder.
/// One thread.
/// </summary>
public sealed class AssetPackSetting
{
    public const string ConfigFolder = "ProjectConfig";
    public const string ConfigFileName = "AssetPackCfg.json";

    public string absBundleOutterPath = "";
    public string absScriptOutterPath = "";
    public string absAudioOutterPath = "";
    public string absVideoOutterPath = "";
    public string absDatabaseOutterPath = "";
    public string absConfigOutterPath = "";
    public string absOutterPath = "";

    public string aBInfoSuffix = "";
    public string manifest = "";
    public string script = "";
    public string audio = "";
    public string video = "";
    public string database = "";
    public string install = "";
    public string svn = "";
    public string AssetInfoPath = "";
    public string BuildMapPath = "";

    public List<AssetPackRule> rules = new();
    public List<AssetsCombine> combines = new();
    public AssetsCombine? sharePath;
    public List<AssetsGroup> groups = new();
    public List<string> removePaths = new();
    public List<string> replaceShaderKeywordPaths = new();
    public List<string> depExcludes = new();

    static string? _path;
    static AssetPackSetting? _instance;

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The platform folder the content is built for: the desktop's.</summary>
    public static string BuildPlatform => "win";

    /// <summary>The project root with "/" separators and a trailing "/": the data folder without its "Assets" parts.</summary>
    public static string Path => _path ??= Application.DataPath.Replace('\\', '/').Replace("Assets", "").TrimEnd('/') + "/";

    public static AssetPackSetting Instance => _instance ??= Reset();

    /// <summary>Reads the configuration beside the data folder and resolves its output folders below the project's platform folder.</summary>
    public static AssetPackSetting Reset()
    {
        var setting = Load(getCfgPath() ?? "");
        setting.Resolve(Path);
        return _instance = setting;
    }

    /// <summary>The configuration file's path when it exists; otherwise logs an error and gives null.</summary>
    public static string? getCfgPath()
    {
        string path = Application.DataPath + "/../" + ConfigFolder + "/" + ConfigFileName;
        if (File.Exists(path)) return path;
        EngineLog.LogError("getCfgPath: config file is not exist! path = " + path);
        return null;
    }

    /// <summary>The configuration file of a project (content) folder, whether or not it exists.</summary>
    public static string ConfigPathIn(string projectDir) => System.IO.Path.Combine(projectDir, ConfigFolder, ConfigFileName);

    /// <summary>
    /// Parses and checks a configuration file; a file that cannot be read, is not a JSON object of this
    /// form, or holds a bad rule gives an <see cref="InvalidDataException"/> whose message names the file.
    /// </summary>
    public static AssetPackSetting Load(string file)
    {
        AssetPackSetting? setting;
        try
        {
            setting = JsonSerializer.Deserialize<AssetPackSetting>(File.ReadAllBytes(file), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new InvalidDataException(file + ": " + e.Message, e);
        }
        if (setting is null) throw new InvalidDataException(file + ": the configuration must be a JSON object");
        string? fault = setting.Check();
        if (fault != null) throw new InvalidDataException(file + ": " + fault);
        return setting;
    }

    /// <summary>Sets <see cref="absOutterPath"/> to ROOT/platform and each output folder to ROOT/platform/value.</summary>
    public void Resolve(string root)
    {
        string platform = FileUtils.GetFullPath(root, BuildPlatform);
        absOutterPath = platform;
        absBundleOutterPath = FileUtils.GetFullPath(platform, absBundleOutterPath);
        absScriptOutterPath = FileUtils.GetFullPath(platform, absScriptOutterPath);
        absAudioOutterPath = FileUtils.GetFullPath(platform, absAudioOutterPath);
        absVideoOutterPath = FileUtils.GetFullPath(platform, absVideoOutterPath);
        absDatabaseOutterPath = FileUtils.GetFullPath(platform, absDatabaseOutterPath);
        absConfigOutterPath = FileUtils.GetFullPath(platform, absConfigOutterPath);
    }

    /// <summary>What is wrong with the configuration, or null. Folders must stay inside the project and the output.</summary>
    string? Check()
    {
        foreach (var (name, value) in new[]
                 {
                     (nameof(absBundleOutterPath), absBundleOutterPath), (nameof(absScriptOutterPath), absScriptOutterPath),
                     (nameof(absAudioOutterPath), absAudioOutterPath), (nameof(absVideoOutterPath), absVideoOutterPath),
                     (nameof(absDatabaseOutterPath), absDatabaseOutterPath), (nameof(absConfigOutterPath), absConfigOutterPath),
                 })
            if (!IsRelativeInside(value ?? "")) return name + " must be a folder below the platform folder, not \"" + value + "\"";
        rules ??= new();
        combines ??= new();
        groups ??= new();
        removePaths ??= new();
        replaceShaderKeywordPaths ??= new();
        depExcludes ??= new();
        var ids = new HashSet<int>();
        foreach (var rule in rules)
        {
            if (rule is null) return "a rule is null";
            if (!ids.Add(rule.ruleId)) return "rule " + rule.ruleId + " is given twice";
            if (string.IsNullOrWhiteSpace(rule.AssetPath) || !IsRelativeInside(rule.AssetPath))
                return "rule " + rule.ruleId + ": AssetPath must be a folder of the content, not \"" + rule.AssetPath + "\"";
        }
        foreach (var combine in combines.Append(sharePath).OfType<AssetsCombine>())
        {
            if (string.IsNullOrWhiteSpace(combine.AssetPath) || !IsRelativeInside(combine.AssetPath))
                return "combine: AssetPath must be a folder of the content, not \"" + combine.AssetPath + "\"";
            if (combine.MaxCombine <= 0) return "combine " + combine.AssetPath + ": MaxCombine must be above 0";
            if (!ids.Contains(combine.Rule)) return "combine " + combine.AssetPath + ": no rule " + combine.Rule;
        }
        foreach (var group in groups)
            if (group is null || string.IsNullOrWhiteSpace(group.abname) || !IsRelativeInside(group.abname))
                return "group: abname must be a bundle name, not \"" + group?.abname + "\"";
        foreach (string path in removePaths)
            if (string.IsNullOrWhiteSpace(path) || !IsRelativeInside(path)) return "removePaths: \"" + path + "\" is not a path of the content";
        return null;
    }

    static bool IsRelativeInside(string path)
    {
        string p = path.Replace('\\', '/');
        return !p.StartsWith('/') && !p.Contains(':') && !p.Split('/').Contains("..") && !p.Contains('\0');
    }
}
