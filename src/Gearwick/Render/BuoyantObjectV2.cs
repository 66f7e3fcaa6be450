using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Keeps its object on the animated water: every fixed step its height becomes the water level plus
/// the vertical displacement of the wave sum at its x and z. The wave values come from the water
/// component when set, else from the water object's material ("_WaveVisuals", "_WaveDirections").
/// Main thread only.
/// </summary>
public sealed class BuoyantObjectV2 : Behaviour
{
    public float steepness;
    public float wavelength;
    public float speed;
    public float[] directions = new float[4];
    public WaterSurface? water;
    public SceneObject? waterObj;
    public float timeOffset;
    public float waveLenFactor = 1f;
    public Transform? waterTrans;

    protected override void OnCreated()
    {
        if (!EngineObject.Alive(waterObj)) waterObj = SceneObject.FindWithTag("Water");
        if (EngineObject.Alive(water))
        {
            steepness = water!.waveSteepness;
            wavelength = water.waveLength;
            speed = water.waveSpeed;
            directions = new float[4];
            for (int i = 0; i < 4 && i < water.waveDirections.Length; i++) directions[i] = water.waveDirections[i];
            waterTrans = water.Transform;
            return;
        }
        if (!EngineObject.Alive(waterObj)) return;
        if (waterObj!.GetComponent<Renderer>()?.SharedMaterial is { } material)
        {
            var visuals = material.GetVector(WaterSurface.WaveVisualsId);
            steepness = visuals.X;
            wavelength = visuals.Y * waveLenFactor;
            speed = visuals.Z;
            var d = material.GetVector(WaterSurface.WaveDirectionsId);
            (directions[0], directions[1], directions[2], directions[3]) = (d.X, d.Y, d.Z, d.W);
        }
        waterTrans = waterObj.Transform;
    }

    protected override void OnFixedStep()
    {
        if (!EngineObject.Alive(waterTrans)) return;
        var p = Transform.Position;
        float h = waterTrans!.Position.Y;
        var d = GerstnerWaveDisplacement.GetWaveDisplacement(p, steepness, wavelength, speed, directions, Time.GameTime + timeOffset);
        Transform.Position = new Vector3(p.X, h + d.Y, p.Z);
    }
}
