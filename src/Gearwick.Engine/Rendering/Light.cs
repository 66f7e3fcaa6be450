using System.Numerics;

namespace Gearwick.Engine.Rendering;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>
/// A light that the built-in lit shader uses: a directional light shines along its object's forward
/// direction (the scene's sun is <see cref="RenderSettings.Sun"/>, else the first enabled directional
/// light); up to <see cref="MaxPointLights"/> point lights light what lies within their
/// <see cref="Range"/>. Spot lights are drawn as point lights. Main thread only.
/// </summary>
public sealed class Light : Behaviour
{
    public const int MaxPointLights = 4;
    static readonly List<Light> EnabledList = new();

    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    /// <summary>The colour times the intensity, as the shader receives it.</summary>
    public Color FinalColor => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1);

    protected internal override void OnEnabled()
    {
        if (!EnabledList.Contains(this)) EnabledList.Add(this);
    }

    protected internal override void OnDisabled() => EnabledList.Remove(this);

    protected internal override void OnDestroying() => EnabledList.Remove(this);

    /// <summary>The light that plays the sun this frame, or null to use the render settings' own direction and colour.</summary>
    internal static Light? MainLight()
    {
        if (RenderSettings.Sun is { IsAlive: true, IsActiveAndEnabled: true } sun) return sun;
        foreach (var light in EnabledList)
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled) return light;
        return null;
    }

    internal static void PublishPointLights()
    {
        int n = 0;
        foreach (var light in EnabledList)
        {
            if (n == MaxPointLights) break;
            if (light.Type == LightType.Directional || !light.IsActiveAndEnabled) continue;
            Shader.SetGlobalVector(PositionIds[n], new Vector4(light.Transform.Position, Math.Max(light.Range, 0.0001f)));
            Shader.SetGlobalVector(ColorIds[n], ToVector(light.FinalColor));
            n++;
        }
        for (int i = n; i < MaxPointLights; i++) Shader.SetGlobalVector(ColorIds[i], Vector4.Zero);
        Shader.SetGlobalFloat(CountId, n);
    }

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    static readonly int CountId = Shader.PropertyToID("_PointLightCount");
    static readonly int[] PositionIds = Enumerable.Range(0, MaxPointLights).Select(i => Shader.PropertyToID("_PointLightPosition" + i)).ToArray();
    static readonly int[] ColorIds = Enumerable.Range(0, MaxPointLights).Select(i => Shader.PropertyToID("_PointLightColor" + i)).ToArray();
}
