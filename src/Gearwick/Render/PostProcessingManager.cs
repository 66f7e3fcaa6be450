/*
 * Holds bloom values as public fields with a property layer over some of them. The properties
 * clamp or convert on write, while code that writes a field directly skips that range check. Two
 * empty marker components follow.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

public enum UpscaleQualityEnum { Realistic = 0, Natural = 1 }

public enum PrecisionModes { Low = 0, High = 1 }

/// <summary>
/// Scene settings of a second bloom variant, kept for scenes that carry them; nothing in the effect
/// chain reads them. Its setters keep the values in range. Main thread only.
/// </summary>
public sealed class PostProcessingManager : Behaviour
{
    public const int MaxDownscales = 6;
    public const int MinDownscales = 1;
    public const int MaxGaussian = 8;

    public MainThresholdSizeEnum m_mainThresholdSize = MainThresholdSizeEnum.Half;
    public UpscaleQualityEnum m_upscaleQuality = UpscaleQualityEnum.Natural;
    public bool m_showDebugMessages = true;
    public bool m_debugToScreen;
    public Texture2D? m_maskTexture;
    public RenderTexture? m_targetTexture;
    /// <summary>
    /// BloomRange raises negative components to zero when it writes this.
    /// </summary>
    public Vector4 m_bloomRange = new(500, 1, 0, 0);
    public int m_softMaxdownscales = 6;
    public bool m_highPrecision;
    public int m_featuresSourceId;
    public float m_overallThreshold = 0.53f;
    /// <summary>
    /// X is exposed as OverallIntensity and Z as UpscaleBlurRadius; Y and W have no property here.
    /// </summary>
    public Vector4 m_bloomParams = new(0.8f, 1, 1, 1);
    public int m_downsampleCount = 6;
    public float[] m_upscaleWeights = { 0.0842f, 0.1282f, 0.1648f, 0.2197f, 0.2197f, 0.1831f };
    public float[] m_gaussianRadius = { 1, 1, 1, 1, 1, 1 };
    public int[] m_gaussianSteps = new int[6];

    public Vector4 BloomRange { get => m_bloomRange; set => m_bloomRange = Vector4.Max(value, Vector4.Zero); }

    public float OverallIntensity { get => m_bloomParams.X; set => m_bloomParams.X = Math.Max(0f, value); }

    public float OverallThreshold { get => m_overallThreshold; set => m_overallThreshold = Math.Max(0f, value); }

    /// <summary>
    /// The upper bound is itself kept at 1 or more, because Math.Clamp throws when its maximum is
    /// below its minimum. With the default soft maximum of 6, setting 9 stores 6.
    /// </summary>
    public int DownsampleCount { get => m_downsampleCount; set => m_downsampleCount = Math.Clamp(value, 1, Math.Max(1, m_softMaxdownscales)); }

    /// <summary>
    /// An index below the current downsample count, so set DownsampleCount first: with a count of 6
    /// the highest value stored is 5.
    /// </summary>
    public int FeaturesSourceId { get => m_featuresSourceId; set => m_featuresSourceId = Math.Clamp(value, 0, Math.Max(0, m_downsampleCount - 1)); }

    public PrecisionModes CurrentPrecisionMode
    {
        get => m_highPrecision ? PrecisionModes.High : PrecisionModes.Low;
        set => m_highPrecision = value == PrecisionModes.High;
    }

    /// <summary>
    /// Stored as given, without the lower bound that OverallIntensity has.
    /// </summary>
    public float UpscaleBlurRadius { get => m_bloomParams.Z; set => m_bloomParams.Z = value; }
}

/// <summary>Empty marker component that scenes carry.</summary>
public sealed class PostProcessing : Behaviour { }

/// <summary>Empty marker component that scenes carry.</summary>
public sealed class PostProcessingBase : Behaviour { }
