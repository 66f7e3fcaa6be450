using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.Script.StandIns;

/// <summary>One loaded asset and its run-time size in bytes.</summary>
public readonly record struct ReportedAsset(string Name, long Bytes);

/// <summary>The loaded textures, animation clips and meshes, for the memory report.</summary>
public interface IMemoryReportSource
{
    IEnumerable<ReportedAsset> Textures();
    IEnumerable<ReportedAsset> AnimationClips();
    IEnumerable<ReportedAsset> Meshes();
}

/// <summary>The engine's loaded assets with their estimated sizes; the engine has no animation clips yet.</summary>
public sealed class EngineMemoryReportSource : IMemoryReportSource
{
    public IEnumerable<ReportedAsset> Textures() => Of(typeof(Texture));
    public IEnumerable<ReportedAsset> AnimationClips() => [];
    public IEnumerable<ReportedAsset> Meshes() => Of(typeof(Mesh));

    static IEnumerable<ReportedAsset> Of(Type type) =>
        AssetMemory.GetLoadedAssets(type).Select(a => new ReportedAsset(a.Name, a.EstimatedBytes));
}
