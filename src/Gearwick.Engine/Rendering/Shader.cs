using System.Numerics;
using System.Text.RegularExpressions;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// A GLSL 330 program found by name. One source holds both stages: the device compiles it twice,
/// once with <c>VERTEX</c> and once with <c>FRAGMENT</c> defined, and adds <c>PASS</c> (the pass number)
/// and one define per enabled material keyword. Header lines <c>#pragma name Some/Name</c> and
/// <c>#pragma passes N</c> give the lookup name and the pass count (default 1).
/// Vertex inputs are vertexPosition, vertexTexCoord, vertexNormal and vertexColor; the device sets the
/// uniforms mvp, matModel, matNormal, matView, matProjection, the render settings (_AmbientColor,
/// _FogColor, _FogParams: enabled, mode, start, end), _Time and _WorldSpaceCameraPos, then the global
/// and material properties by name, and _MainTex_TexelSize for the main texture.
/// </summary>
public sealed partial class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    static readonly List<string> PropertyNames = new();

    Shader(string name, string source, int passCount) : base(name)
    {
        Source = source;
        PassCount = passCount;
    }

    public string Source { get; }
    public int PassCount { get; }

    /// <summary>False when the device could not compile it (the log says why); headless, always true.</summary>
    public bool IsSupported { get; internal set; } = true;

    /// <summary>Makes a shader from source and registers it under its name (a later one with the same name replaces it).</summary>
    public static Shader Create(string source, string? fallbackName = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        string name = PragmaName().Match(source) is { Success: true } m ? m.Groups[1].Value.Trim() : fallbackName ?? "";
        int passes = PragmaPasses().Match(source) is { Success: true } p ? Math.Max(1, int.Parse(p.Groups[1].Value)) : 1;
        var shader = new Shader(name, source, passes);
        if (name.Length > 0) ByName[name] = shader;
        return shader;
    }

    /// <summary>The registered shader of that name (built-in shaders included), or null.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        return ByName.TryGetValue(name, out var s) && s.IsAlive ? s : null;
    }

    /// <summary>A stable number for a property name, the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (PropertyIds)
        {
            if (PropertyIds.TryGetValue(name, out int id)) return id;
            id = PropertyNames.Count;
            PropertyNames.Add(name);
            PropertyIds[name] = id;
            return id;
        }
    }

    internal static string PropertyName(int id)
    {
        lock (PropertyIds) return (uint)id < (uint)PropertyNames.Count ? PropertyNames[id] : "";
    }

    /// <summary>Values every material sees unless it sets its own.</summary>
    internal static MaterialProperties Globals { get; } = new();

    public static void SetGlobalFloat(string name, float value) => Globals.Set(PropertyToID(name), value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.Set(PropertyToID(name), value);
    public static void SetGlobalColor(string name, Color value) => Globals.Set(PropertyToID(name), value);
    public static void SetGlobalTexture(string name, Texture? value) => Globals.Set(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => Globals.Set(id, value);
    public static void SetGlobalVector(int id, Vector4 value) => Globals.Set(id, value);
    public static Vector4 GetGlobalVector(string name) => Globals.GetVector(PropertyToID(name));
    public static float GetGlobalFloat(string name) => Globals.GetFloat(PropertyToID(name));

    protected override void OnDestroyed()
    {
        if (ByName.TryGetValue(Name, out var s) && ReferenceEquals(s, this)) ByName.Remove(Name);
        Graphics.Device.Forget(this);
    }

    [GeneratedRegex(@"^[ \t]*#pragma[ \t]+name[ \t]+(\S.*?)\s*$", RegexOptions.Multiline)]
    private static partial Regex PragmaName();

    [GeneratedRegex(@"^[ \t]*#pragma[ \t]+passes[ \t]+(\d{1,3})\s*$", RegexOptions.Multiline)]
    private static partial Regex PragmaPasses();
}
