using Gearwick.Engine;
using Gearwick.Engine.Animation;

/// <summary>A list of animation curves that Lua reads and writes (camera paths). Main thread only.</summary>
public sealed class CameraMove : Behaviour
{
    public List<AnimationCurve> curves = new();
}

/// <summary>A plain record of quality choices, saved with scenes.</summary>
public sealed class UniversalQualitySettings
{
    public bool supportHDR;
    public bool postProcessing;
    public float bloomThreshold;
    public float bloomIntensity;
    public float contrastValue;
    public bool cheapBloom;
    public bool fakeShadow;
    public bool realtimeShadow;
    public int msaa;
}
