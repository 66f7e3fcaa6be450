using Gearwick.Engine;
using Gearwick.Engine.Animation;

namespace GameApp.ScenePlayable;

/// <summary>Constants of the playables and curve helpers for them. Any thread.</summary>
public static class ScenePlayableUtil
{
    public const string EVENT_OP_PLAY = "play";
    public const string EVENT_OP_PAUSE = "pause";
    public const string EVENT_OP_STOP = "stop";
    public const int RECEIVER_LAYER = 18;
    public const float DEFALUT_OVERLAP_RADIUS = 5.0f;

    /// <summary>The layer mask of the receiver layer alone.</summary>
    public static int ReceiverLayer => 1 << RECEIVER_LAYER;

    /// <summary>Every layer but the receiver layer.</summary>
    public static int ReceiverLayerMask => ~ReceiverLayer;

    public static float GetCurvedFloat(float factor, AnimationCurve curve, float proc) => curve.Evaluate(proc) * factor;

    public static int GetCurvedInt(float factor, AnimationCurve curve, float proc) => (int)(curve.Evaluate(proc) * factor);

    /// <summary>Red, green, blue and alpha from the first four curves; clear black without four curves.</summary>
    public static Color GetCurvedColor(AnimationCurve[]? curves, float proc)
    {
        if (curves is null || curves.Length < 4) return new Color(0, 0, 0, 0);
        return new Color(curves[0].Evaluate(proc), curves[1].Evaluate(proc), curves[2].Evaluate(proc), curves[3].Evaluate(proc));
    }
}

/// <summary>Where playables would load their assets from; nothing is loaded by path here. Any thread.</summary>
public static class PlayableLoader
{
    public const string RES_ROOT = "Assets/Res/";
    public const string RES_TEMP_ROOT = "Assets/ResTemp/";
    public const string RES_TEST_ROOT = "Assets/ResTest/";

    public static object? LoadAssetAtPath(string path, Type type) => null;

    public static object? LoadAssetInBundle(string path, Type type) => null;

    public static T? LoadAssetAtPath<T>(string path) where T : class => LoadAssetAtPath(path, typeof(T)) as T;

    /// <summary>The path after one of the resource roots, or null.</summary>
    public static string? GetBundleNameWithPath(string path)
    {
        if (path is null) return null;
        foreach (var root in new[] { RES_ROOT, RES_TEMP_ROOT, RES_TEST_ROOT })
            if (path.StartsWith(root, StringComparison.Ordinal)) return path[root.Length..];
        return null;
    }
}

/// <summary>How a <see cref="SceneObjectFinder"/> finds its object.</summary>
public enum FindType
{
    None = 0,
    Tag = 1,
    Path = 2,
}

/// <summary>A scene-data record that names a scene object by tag or by path. Main thread only.</summary>
public sealed class SceneObjectFinder
{
    public FindType findType;
    public string valueString0 = "";

    public SceneObject? Target => findType switch
    {
        FindType.Path => SceneObject.Find(valueString0),
        FindType.Tag => SceneObject.FindWithTag(valueString0),
        _ => null,
    };
}
