using System.Numerics;

namespace Gearwick.Engine.Rendering;

public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3, Custom = 4 }

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide lighting and fog that the built-in shaders read.</summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;
    public static Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f);
    public static Color AmbientSkyColor { get => AmbientLight; set => AmbientLight = value; }
    public static Color AmbientEquatorColor { get; set; } = new(0.3f, 0.3f, 0.3f);
    public static Color AmbientGroundColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public static float AmbientIntensity { get; set; } = 1f;

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The one directional light of the built-in lit shader: the direction it shines in and its colour.</summary>
    public static Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public static Color SunColor { get; set; } = new(0.9f, 0.9f, 0.85f);

    /// <summary>The light that plays the sun (its forward direction and final colour win over the two values above); null: the first enabled directional light.</summary>
    public static Light? Sun { get; set; }

    /// <summary>The scene's sky material, drawn behind what cameras with <see cref="CameraClearFlags.Skybox"/> draw (for example "Skybox/6 Sided"); null: none.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>Puts the settings into the shader globals before the cameras draw.</summary>
    internal static void Publish()
    {
        var a = AmbientLight;
        float k = AmbientIntensity;
        Color Scaled(Color c) => new(c.R * k, c.G * k, c.B * k, 1);
        Shader.SetGlobalColor("_AmbientColor", Scaled(a));
        // The lit shader blends three colours by the normal's height; any mode but three-colour gives one flat colour.
        bool three = AmbientMode == AmbientMode.Trilight;
        Shader.SetGlobalColor("_AmbientSkyColor", Scaled(a));
        Shader.SetGlobalColor("_AmbientEquatorColor", Scaled(three ? AmbientEquatorColor : a));
        Shader.SetGlobalColor("_AmbientGroundColor", Scaled(three ? AmbientGroundColor : a));
        var sun = Light.MainLight();
        Shader.SetGlobalVector("_MainLightDirection", new Vector4(sun?.Transform.Forward ?? SunDirection, 0));
        Shader.SetGlobalColor("_MainLightColor", sun?.FinalColor ?? SunColor);
        Light.PublishPointLights();
        Shader.SetGlobalColor("_FogColor", FogColor);
        Shader.SetGlobalVector("_FogParams", new Vector4(Fog ? 1 : 0, (int)FogMode, FogStartDistance, FogEndDistance));
        Shader.SetGlobalFloat("_FogDensity", FogDensity);
    }
}
