namespace Packer.Work;

/// <summary>
/// One packing rule of the asset-pack configuration: the content folder it covers (<see cref="AssetPath"/>)
/// and, as comma-separated texts, what it leaves out (suffixes, file names, folder names) and what it
/// keeps (name keys, suffixes). The split lists are computed on first use and cached. Read by the
/// content packer; one thread.
/// </summary>
public sealed class AssetPackRule
{
    public int ruleId;
    public string AssetPath = "";
    public string filterSuffix = "";
    public string filterFile = "";
    public string filterFolder = "";
    public string includeKey = "";
    public string includeSuffix = "";

    /// <summary>Lists of asset names that the rule's folder groups; the configuration does not fill it.</summary>
    public List<List<string>> groups = new();

    /// <summary>Suffixes every rule leaves out.</summary>
    public static readonly string[] filter_suffix_gen = { "meta", "dll" };

    string[]? filter_suffix;
    string[]? filter_file;
    string[]? filter_folder;
    string[]? include_key;
    string[]? include_suffix;

    /// <summary>"meta", "dll", then the entries of <see cref="filterSuffix"/> (an empty text adds one empty entry).</summary>
    public string[] getSuffixFilters() =>
        filter_suffix ??= filter_suffix_gen.Concat((filterSuffix ?? "").Split(',')).ToArray();

    public string[]? getFileFilters() => filter_file ??= Split(filterFile);

    public string[]? getFileFolders() => filter_folder ??= Split(filterFolder);

    public string[]? getIncludeKeys() => include_key ??= Split(includeKey);

    public string[]? getIncludeSuffix() => include_suffix ??= Split(includeSuffix);

    static string[]? Split(string? text) => string.IsNullOrEmpty(text) ? null : text.Split(',');
}
