using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Where resource files live (downloaded copies under {persistent}/{platform}/{version}, packaged ones
/// under {streaming}/{platform}; a downloaded copy wins), the mapping between requested types and the
/// types read from bundles, and a few string helpers.
/// </summary>
public static class ResUtils
{
    public static readonly string File_Prefix = "file:///";
    public static readonly string File_AB_Suffix = "ab";

    static string? s_Platform;

    public static string GetRuntimePlatformString()
    {
        if (!string.IsNullOrEmpty(s_Platform)) return s_Platform;
        s_Platform = Application.Platform switch
        {
            RuntimePlatform.Android => "android",
            RuntimePlatform.IPhonePlayer => "ios",
            RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer => "win",
            var other => other.ToString().ToLowerInvariant(),
        };
        return s_Platform;
    }

    internal static void ResetPlatform() => s_Platform = null;

    /// <summary>
    /// Root of downloaded files. The desktop program keeps them in its persistent folder (the same
    /// content root the updater writes to), not beside the install folder.
    /// </summary>
    static string? DataRoot => Application.Platform switch
    {
        RuntimePlatform.Android or RuntimePlatform.IPhonePlayer or RuntimePlatform.WindowsPlayer
            or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => Application.PersistentDataPath,
        _ => null,
    };

    static string? StreamingRoot => Application.Platform switch
    {
        RuntimePlatform.Android or RuntimePlatform.IPhonePlayer or RuntimePlatform.WindowsPlayer
            or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => Application.StreamingAssetsPath,
        _ => null,
    };

    /// <summary>The downloaded place of a file; null without a root or for a name that would leave it.</summary>
    public static string? GetDataFilePath(string fileName)
    {
        string? root = DataRoot;
        if (root == null || !ContentNames.IsUsableRelativeName(fileName)) return null;
        return $"{root}/{GetRuntimePlatformString()}/{ResConst.s_binaryVersion}/{fileName}";
    }

    public static string? GetDataPath()
    {
        string? root = DataRoot;
        return root == null ? null : $"{root}/{GetRuntimePlatformString()}/{ResConst.s_binaryVersion}";
    }

    public static string? GetStreamingFilePath(string fileName)
    {
        string? root = StreamingRoot;
        if (root == null || !ContentNames.IsUsableRelativeName(fileName)) return null;
        return $"{root}/{GetRuntimePlatformString()}/{fileName}";
    }

    public static string? GetStreamingPath()
    {
        string? root = StreamingRoot;
        return root == null ? null : $"{root}/{GetRuntimePlatformString()}";
    }

    /// <summary>The downloaded copy when it exists, else the packaged one.</summary>
    public static string? GetRealPath(string fileName)
    {
        string? data = GetDataFilePath(fileName);
        if (data != null && File.Exists(data)) return data;
        return GetStreamingFilePath(fileName);
    }

    public static bool IsFileExistInPersistentPath(string fileName)
    {
        string? data = GetDataFilePath(fileName);
        return data != null && File.Exists(data);
    }

    /// <summary>
    /// The type to read from a bundle for a requested type: the template type for script components,
    /// the type itself for engine objects, else the base object type.
    /// </summary>
    public static Type MapToBundleType(Type type)
    {
        if (ResConst.s_oBehaviourType.IsAssignableFrom(type)) return ResConst.s_oTemplateType;
        if (ResConst.s_oObjectType.IsAssignableFrom(type)) return type;
        return ResConst.s_oObjectType;
    }

    /// <summary>Whether the object is an object template (a prefab, or a live scene object) whose components can be asked for.</summary>
    public static bool IsTemplate(object? obj) => obj != null && (obj.GetType() == typeof(SceneObject) || obj.GetType() == typeof(Prefab));

    /// <summary>
    /// For a template and a requested type other than the base object type: the template's component of
    /// that type (null when it has none); otherwise the object itself.
    /// </summary>
    public static object? MapBundleObject(object? obj, Type? typeToBundle, Type requestedType)
    {
        if (requestedType == ResConst.s_oObjectType || !IsTemplate(obj)) return obj;
        if (requestedType.IsInstanceOfType(obj)) return obj;
        if (!typeof(Component).IsAssignableFrom(requestedType)) return null;
        SceneObject? root = obj as SceneObject ?? ResPrefabTemplates.RootOf((Prefab)obj!);
        return root?.GetComponent(requestedType);
    }

    /// <summary>The name with its last extension replaced by "ab".</summary>
    public static string FixSuffix(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot] + "." + File_AB_Suffix;
    }

    public static string? MD5ByteToString(byte[]? bytes) => bytes == null ? null : Convert.ToHexStringLower(bytes);

    public static bool StartsWithIC(string? s, string? value)
    {
        if (s == null || string.IsNullOrEmpty(value) || s.Length == 0 || s.Length < value.Length) return false;
        for (int i = 0; i < value.Length; i++)
            if (FoldAscii(s[i]) != FoldAscii(value[i])) return false;
        return true;
    }

    public static bool EndsWithIC(string? s, string? value)
    {
        if (s == null || string.IsNullOrEmpty(value) || s.Length == 0 || s.Length < value.Length) return false;
        int start = s.Length - value.Length;
        for (int i = 0; i < value.Length; i++)
            if (FoldAscii(s[start + i]) != FoldAscii(value[i])) return false;
        return true;
    }

    static char FoldAscii(char c) => c is >= 'a' and <= 'z' ? (char)(c - 32) : c;
}
