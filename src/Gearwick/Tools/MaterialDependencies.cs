using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Holds references to materials so that the content build packs them with the object that carries
/// it (the scene or prefab file names them in <see cref="DependMaterials"/>). No behaviour. Main thread only.
/// </summary>
public sealed class MaterialDependencies : Behaviour
{
    public List<Material> DependMaterials = new();
}
