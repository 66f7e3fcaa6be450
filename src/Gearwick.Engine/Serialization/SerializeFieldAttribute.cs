namespace Gearwick.Engine;

/// <summary>
/// Saves a non-public field with its component in scene and prefab files. Public fields are saved
/// without it; mark a public field <see cref="NonSerializedAttribute"/> to leave it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
