/// <summary>Marks a field that holds a path, for editing tools: the kind of asset and whether to show a title.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PathRef : Attribute
{
    public PathRef(Type propType, bool showTitle = true)
    {
        PropType = propType;
        ShowTitle = showTitle;
    }

    public Type PropType { get; }
    public bool ShowTitle { get; }
}
