using Gearwick.Engine;

/// <summary>A label, index and priority set in scene data, for Lua.</summary>
public sealed class SceneObjectTag : Behaviour
{
    public string tag = "";
    public int index;
    public int priority;
}
