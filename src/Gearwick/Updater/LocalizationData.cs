/// <summary>A key and its text, the list form of a language table (no operation reads it).</summary>
public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";
}

/// <summary>A list of key-text pairs (no operation reads it).</summary>
public sealed class LocalizationData
{
    public LocalizationItem[] items = [];
}
