namespace Gearwick.Engine;

/// <summary>A template of an object tree: a parsed scene document with one root, instantiated by <see cref="EngineObject.Instantiate(Prefab, Transform?)"/>.</summary>
public sealed class Prefab : EngineObject
{
    internal Prefab(string name) : base(name) { }
}
