using Gearwick.Engine;

/// <summary>One named tutorial target.</summary>
public sealed class GuideNode
{
    public string name = "";
    public SceneObject? node;
}

/// <summary>Tutorial look-up data: a root name and named target objects. Lua reads it. Main thread only.</summary>
public sealed class GuideNodeDefine : Behaviour
{
    public string rootName = "";
    public List<GuideNode> defines = new();

    public string GetRootName() => rootName;

    public SceneObject? GetNode(string name) =>
        defines.FirstOrDefault(d => d is not null && string.Equals(d.name, name, StringComparison.Ordinal))?.node;
}
