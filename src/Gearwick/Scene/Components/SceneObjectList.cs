using Gearwick.Engine;

/// <summary>A list of objects set in scene data, for Lua.</summary>
public sealed class SceneObjectList : Behaviour
{
    public List<SceneObject> objs = new();
}
