using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// The effects' shaders and materials: loose resources beside the program ("Resources/Shaders/*.shader",
/// "Resources/Materials/*.material.json"). The shaders are loaded (and so registered by name) before any
/// of them is looked up, because the materials name their shader and the blur finds its own by name.
/// Main thread only.
/// </summary>
public static class RenderResources
{
    static readonly string[] ShaderFiles = { "TW3PostEffect", "PostBlur", "UIDownsample", "UIBloom", "CoolGaussianBlur", "GerstnerWater" };
    static readonly List<Shader> Loaded = new();

    /// <summary>The shader of that name, loading the effect shaders first; null when there is none.</summary>
    public static Shader? FindShader(string name)
    {
        EnsureShaders();
        return Shader.Find(name);
    }

    /// <summary>The material resource at that path ("Materials/UIBloom"), or null.</summary>
    public static Material? LoadMaterial(string path)
    {
        EnsureShaders();
        return PackagedResources.Load<Material>(path);
    }

    static void EnsureShaders()
    {
        if (Loaded.Count > 0 && Loaded.TrueForAll(s => s.IsAlive)) return;
        Loaded.Clear();
        foreach (var file in ShaderFiles)
            if (PackagedResources.Load<Shader>("Shaders/" + file) is { } shader) Loaded.Add(shader);
    }
}
