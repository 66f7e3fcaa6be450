/*
 * Opens the shader bundle, downloaded copy first, stores the listed shaders that load in a shared
 * dictionary and hands the open bundle to the bundle cache.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>Preloads the shaders of the shader bundle (offered to callers; start-up does not call it).</summary>
public static class ResShader
{
    public static readonly string[] INIT_SHADERS =
    {
        "assets/shader/effect/uieffect/uieffectgradientdissolve.shader",
        "assets/shader/effect/effectgradientdissolve.shader",
    };

    public static readonly string SHADER_BUNDLE = "assets/shader.ab";

    public static readonly Dictionary<string, Shader> Shaders = new();

    public static void Initilzie()
    {
        string? path = ResUtils.GetRealPath(ResManifest.BUNDLE_DIR + SHADER_BUNDLE);
        var bundle = path == null ? null : Bundle.Open(path);
        if (bundle == null) return;
        foreach (var name in INIT_SHADERS)
        {
            var shader = bundle.LoadAsset<Shader>(name);
            // The key is the shader's own name, not its asset path; a shader missing from the
            // bundle is skipped.
            if (shader != null) Shaders[shader.Name] = shader;
        }
        // Cached under the path without the "bundle/" folder.
        ResBundleCache.PutToCache(bundle, SHADER_BUNDLE);
    }
}
