namespace Packer.Work;

/// <summary>
/// Assets named in <see cref="files"/> (comma-separated, compared as written, lower-cased) that go
/// together into the bundle <see cref="abname"/>. Read by the content packer; one thread.
/// </summary>
public sealed class AssetsGroup
{
    public string abname = "";
    public string files = "";

    string[]? files_list;

    public string[] getFiles() => files_list ??= (files ?? "").Split(',');

    /// <summary>
    /// Whether the bundle or asset name belongs to the group: "UI/Common.Icons.ab" is compared as
    /// "common_icons" (lower case, no folder, no last suffix, other dots as "_", trimmed) with the
    /// lower-cased entries of <see cref="files"/>, which are not trimmed.
    /// </summary>
    public bool isGroup(string name)
    {
        string key = (name ?? "").ToLowerInvariant();
        int slash = key.LastIndexOf('/');
        if (slash >= 0) key = key[(slash + 1)..];
        int dot = key.LastIndexOf('.');
        if (dot >= 0) key = key[..dot];
        key = key.Replace('.', '_').Trim();
        foreach (string entry in getFiles())
            if (entry.ToLowerInvariant() == key) return true;
        return false;
    }
}
