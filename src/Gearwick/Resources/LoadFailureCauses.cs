using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// The lines a failed load logs beside its fixed texts, saying the cause in the script writer's terms:
/// a game path that no bundle holds (with the rule for game paths), or an asset that is there but not of
/// the type asked for. These are the script's failures, so they go out without the host's stack.
/// Called by the asset loader; main thread only.
/// </summary>
internal static class LoadFailureCauses
{
    public const string PathRule = "a game path is \"assets/\" + the content folder + the path inside it, lower case, with the file's ending"
        + " (content/Art/card.png is \"assets/art/card.png\")";

    /// <summary>Logs that no bundle holds the path, naming a listed path with the same file name when there is one.</summary>
    public static void NoBundle(string path)
    {
        string line = "Resources: no bundle holds \"" + path + "\"; " + PathRule;
        if (SameFileName(path) is { } listed) line += "; the content has \"" + listed + "\"";
        EngineLog.LogErrorWithoutTrace(line);
    }

    /// <summary>
    /// Logs that the asset exists in the bundle but is not of the asked type, when that is the cause;
    /// false when the bundle does not hold the asset at all (a content fault, not the script's).
    /// </summary>
    public static bool WrongType(string path, string bundleName, Type asked)
    {
        var bundle = ResBundleCache.GetFromCache(bundleName);
        if (bundle == null || !bundle.Contains(path)) return false;
        var actual = bundle.LoadAsset(path, typeof(EngineObject));
        if (actual == null || ResUtils.MapToBundleType(asked).IsInstanceOfType(actual)) return false;
        string tag = bundle.GetTypeTag(path) ?? "asset";
        string line = "Resources: \"" + path + "\" in " + bundleName + " is a " + tag + " (" + actual.GetType().Name + "), not a " + asked.Name;
        if (asked == typeof(Sprite) && tag == AssetTypeTag.Texture) line += "; " + SpriteHint(path, bundle);
        EngineLog.LogErrorWithoutTrace(line);
        return true;
    }

    // An image becomes a sprite through a ".sprite.json" file beside it that names it and gives its metadata.
    static string SpriteHint(string path, Bundle bundle)
    {
        string sprite = path[..^Path.GetExtension(path).Length] + ".sprite.json";
        if (bundle.Contains(sprite)) return "load its sprite \"" + sprite + "\" instead";
        return "a sprite is a file \"" + Path.GetFileName(sprite) + "\" beside the image, {\"texture\": \"" + Path.GetFileName(path)
            + "\", \"pivot\": [0.5, 0.5], \"pixelsPerUnit\": 100}, loaded as \"" + sprite + "\"";
    }

    static string? SameFileName(string path)
    {
        string name = Path.GetFileName(path);
        return ResManifest.Asset2Bundle.Keys
            .Where(k => k != path && Path.GetFileName(k) == name)
            .Order(StringComparer.Ordinal).FirstOrDefault();
    }
}
