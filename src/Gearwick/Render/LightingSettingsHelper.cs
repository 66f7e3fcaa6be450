using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// A scene's lighting preset: when enabled it sets the sky material, the sun, the ambient light (sky
/// box intensity, three colours or one colour, by <see cref="source"/>) and the fog. Main thread only.
/// </summary>
public sealed class LightingSettingsHelper : Behaviour
{
    public Material? skyboxMaterial;
    public Light? sunSource;
    /// <summary>0 sky box, 1 three colours, 2 one colour; anything else leaves the ambient light alone.</summary>
    public int source;
    public float intensityMultiplier = 1f;
    public Color skyColor = Color.White;
    public Color equatorColor = Color.White;
    public Color groundColor = Color.White;
    public Color ambientColor = Color.White;
    public bool fog;
    public Color color = Color.White;
    public FogMode mode = FogMode.Linear;
    public float start = 10f;
    public float end = 100f;

    protected override void OnEnabled() => Apply();

    public void Apply()
    {
        RenderSettings.Skybox = skyboxMaterial;
        RenderSettings.Sun = sunSource;
        switch (source)
        {
            case 2:
                RenderSettings.AmbientMode = AmbientMode.Flat;
                RenderSettings.AmbientLight = ambientColor;
                break;
            case 1:
                RenderSettings.AmbientMode = AmbientMode.Trilight;
                RenderSettings.AmbientSkyColor = skyColor;
                RenderSettings.AmbientEquatorColor = equatorColor;
                RenderSettings.AmbientGroundColor = groundColor;
                break;
            case 0:
                RenderSettings.AmbientMode = AmbientMode.Skybox;
                RenderSettings.AmbientIntensity = intensityMultiplier;
                break;
        }
        RenderSettings.Fog = fog;
        if (!fog) return;
        RenderSettings.FogColor = color;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
    }
}
