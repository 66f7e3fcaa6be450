namespace Gearwick.Engine.Rendering;

/// <summary>One quality level: HDR, multisample count (1, 2, 4 or 8) and render scale (0.1 .. 2).</summary>
public sealed class QualityLevel
{
    float _renderScale = 1f;
    int _msaa = 1;

    public QualityLevel(string name) => Name = name;

    public string Name { get; }
    public bool SupportsHdr { get; set; }

    public int MsaaSampleCount
    {
        get => _msaa;
        set => _msaa = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 1;
    }

    /// <summary>Cameras draw at this fraction of the screen size; the result is scaled to the screen.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
    }
}

/// <summary>The quality levels and the current one; the frame rate the game asks for.</summary>
public static class QualitySettings
{
    static readonly List<QualityLevel> Levels = new()
    {
        new QualityLevel("Low") { SupportsHdr = false, MsaaSampleCount = 1, RenderScale = 0.75f },
        new QualityLevel("Medium") { SupportsHdr = true, MsaaSampleCount = 1, RenderScale = 1f },
        new QualityLevel("High") { SupportsHdr = true, MsaaSampleCount = 4, RenderScale = 1f },
    };

    static int _level = 1;

    public static string[] Names => Levels.Select(l => l.Name).ToArray();
    public static int LevelCount => Levels.Count;

    public static int GetQualityLevel() => _level;

    /// <summary>Switches level; a level outside the list is refused (false) and the current one stays.</summary>
    public static bool SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)Levels.Count)
        {
            EngineLog.LogError("Quality: level " + index + " does not exist (0.." + (Levels.Count - 1) + ")");
            return false;
        }
        _level = index;
        return true;
    }

    public static QualityLevel Current => Levels[_level];

    public static QualityLevel GetLevel(int index) => Levels[index];

    /// <summary>Frames a second the loop aims for; -1 runs as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => Time.TargetFrameRate;
        set => Time.TargetFrameRate = value;
    }
}
