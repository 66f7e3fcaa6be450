/*
 * Keeps what a draw needs from a material: a shader that is never null, a table of values keyed by
 * integer property id, and a sorted set of keywords. Overloads that take a name turn it into an id
 * through Shader.PropertyToID and then use the same table as the id overloads. Keywords enter one
 * at a time through EnableKeyword, which checks their spelling, or in bulk from another material
 * whose set has already passed that check. Internal callers read the live table and set through
 * Properties and Keywords.
 */
using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// A shader with its property values (float, vector, colour, texture, by name or id) and enabled
/// keywords. Each keyword becomes a #define when the device compiles the shader.
/// </summary>
public sealed class Material : EngineObject
{
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly int ColorId = Shader.PropertyToID("_Color");

    readonly MaterialProperties _properties = new();
    readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    Shader _shader;

    /// <summary>
    /// The base constructor runs before the body, so the ?. lets a null shader get past it and
    /// reach the ArgumentNullException below.
    /// </summary>
    public Material(Shader shader, string? name = null) : base(name ?? shader?.Name)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>A copy with the same shader, values and keywords.</summary>
    public Material(Material source) : base(source?.Name)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        CopyPropertiesFromMaterial(source);
        // Copied here because CopyPropertiesFromMaterial carries over values and keywords only,
        // not the shader or the queue.
        RenderQueue = source.RenderQueue;
    }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int PassCount => _shader.PassCount;

    /// <summary>Draw order among materials: lower first; 3000 and above counts as transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>
    /// An unset colour reads as white; GetColor alone would give the default Color.
    /// </summary>
    public Color Color { get => HasProperty(ColorId) ? GetColor(ColorId) : Color.White; set => SetColor(ColorId, value); }
    public Texture? MainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public bool HasProperty(string name) => _properties.Has(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _properties.Has(id);

    public void SetFloat(string name, float v) => _properties.Set(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => _properties.Set(id, v);
    /// <summary>
    /// Stored as a float, so integers beyond 16,777,216 may be rounded: 16,777,217 is kept as
    /// 16,777,216.
    /// </summary>
    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetVector(string name, Vector4 v) => _properties.Set(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => _properties.Set(id, v);
    public void SetColor(string name, Color c) => _properties.Set(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => _properties.Set(id, c);
    public void SetTexture(string name, Texture? t) => _properties.Set(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture? t) => _properties.Set(id, t);

    public float GetFloat(string name) => _properties.GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _properties.GetFloat(id);
    public Vector4 GetVector(string name) => _properties.GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _properties.GetVector(id);
    public Color GetColor(string name) => _properties.GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => _properties.GetColor(id);
    public Texture? GetTexture(string name) => _properties.GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => _properties.GetTexture(id);

    public void EnableKeyword(string keyword)
    {
        if (IsValidKeyword(keyword)) _keywords.Add(keyword);
        else EngineLog.LogWarning("Material: " + Name + ": keyword \"" + keyword + "\" is not a valid name and is ignored");
    }

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Enabled keywords in a stable (sorted) order.</summary>
    public string[] ShaderKeywords
    {
        get => _keywords.ToArray();
        // Replaces the whole set; null leaves it empty. Names pass through EnableKeyword, so a
        // malformed one is logged and dropped while the rest are still added.
        set
        {
            _keywords.Clear();
            foreach (var k in value ?? Array.Empty<string>()) EnableKeyword(k);
        }
    }

    /// <summary>
    /// The live set, not a copy: it changes with later EnableKeyword and DisableKeyword calls.
    /// </summary>
    internal IReadOnlyCollection<string> Keywords => _keywords;
    internal MaterialProperties Properties => _properties;

    /// <summary>
    /// Replaces this material's values and keywords instead of merging them, so a property set only
    /// here is gone afterwards. The keywords need no new check, having passed it in the other
    /// material.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _properties.CopyFrom(other._properties);
        _keywords.Clear();
        _keywords.UnionWith(other._keywords);
    }

    // A keyword ends up in "#define NAME"; anything else could change the shader text.
    static bool IsValidKeyword(string? k)
    {
        // Accepts ASCII letters, digits and underscores, with no digit first: "_FOG2" passes,
        // "2FOG" and "FOG 2" do not.
        if (string.IsNullOrEmpty(k) || !(char.IsAsciiLetter(k[0]) || k[0] == '_')) return false;
        foreach (char c in k) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    public void Destroy() => MarkDestroyed();
}
