using Gearwick.Engine;

/// <summary>Marks an object as a tutorial target; Lua finds it by type.</summary>
public sealed class GuideMark : Behaviour
{
}
