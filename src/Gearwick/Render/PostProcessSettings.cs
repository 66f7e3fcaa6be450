using Gearwick.Engine;

public enum RenderResolution { ELow = 0, EMedium = 1, EHigh = 2 }

/// <summary>Bloom parameters of the effect chain. Plain data saved with scenes.</summary>
public sealed class BloomParam
{
    public float _Intensity = 0.5f;
    public float _Threshold = 1.1f;
    public float _SoftKnee = 0.5f;
    public float _Radius = 4f;

    public static BloomParam Default => new();
}

/// <summary>
/// The scene's one set of effect-chain parameters: bloom target resolution, bloom and tone-map
/// values. <see cref="instance"/> is the live one (set when it is created, cleared when it is
/// destroyed). Main thread only.
/// </summary>
public sealed class PostProcessSettings : Behaviour
{
    public static PostProcessSettings? instance;

    public RenderResolution m_RenderResolution = RenderResolution.EMedium;
    public BloomParam m_bloomParam = BloomParam.Default;
    public float[] m_toneMappingParam = { 3.11f, 1.32f, 0.43f, 0.33f };

    /// <summary>Set by <see cref="Init"/>, an editor-side guard that changes nothing here.</summary>
    public bool _init;

    public void Init() => _init = true;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroying()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
