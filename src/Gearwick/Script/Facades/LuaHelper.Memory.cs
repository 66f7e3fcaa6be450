using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Script.StandIns;

public static partial class LuaHelper
{
    /// <summary>Textures smaller than this are left out of the memory report.</summary>
    internal const long ReportedTextureBytes = 103424;

    /// <summary>
    /// Writes the sizes of the loaded textures (101 KiB and more), animation clips and meshes to the
    /// file, which must lie inside the content, persistent or temporary folders.
    /// </summary>
    public static void DumpMemory(string file)
    {
        string full = SafePaths.Require(file, "DumpMemory");
        var source = HostServices.Memory;
        using (var writer = new StreamWriter(full, append: false))
        {
            writer.WriteLine("<========================  Texture");
            foreach (var t in source.Textures())
                if (t.Bytes >= ReportedTextureBytes) WriteAsset(writer, t);
            writer.WriteLine();
            writer.WriteLine("<========================  AnimationClip");
            foreach (var clip in source.AnimationClips()) WriteAsset(writer, clip);
            writer.WriteLine("<========================  Mesh");
            foreach (var mesh in source.Meshes()) WriteAsset(writer, mesh);
        }
        EngineLog.Log("写入完毕");
    }

    static void WriteAsset(StreamWriter writer, ReportedAsset asset) => writer.WriteLine(asset.Name + "," + asset.Bytes / 1024 + "kb");
}
