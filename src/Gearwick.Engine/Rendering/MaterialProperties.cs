/*
 * Stores shader values in a dictionary with one entry per property id, whatever the kind. Numbers
 * and colours share the Vector4 field, while a texture has its own field, so getters read the
 * stored fields without checking the kind. Missing ids give zero, default or null instead of an
 * exception.
 */
using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>Kinds of values a shader property holds.</summary>
public enum ShaderPropertyKind { Float, Vector, Color, Texture }

/// <summary>One named shader value.</summary>
public readonly record struct ShaderProperty(int Id, ShaderPropertyKind Kind, Vector4 Value, Texture? Texture)
{
    public string Name => Shader.PropertyName(Id);
}

/// <summary>Property values by id; a material's own and the global ones.</summary>
internal sealed class MaterialProperties
{
    readonly Dictionary<int, ShaderProperty> _values = new();

    public IEnumerable<ShaderProperty> All => _values.Values;
    public int Count => _values.Count;

    /// <summary>
    /// A later Set on the same id replaces value and kind together. A float sits in X, so GetFloat
    /// on a stored vector returns its X.
    /// </summary>
    public void Set(int id, float v) => _values[id] = new ShaderProperty(id, ShaderPropertyKind.Float, new Vector4(v, 0, 0, 0), null);
    public void Set(int id, Vector4 v) => _values[id] = new ShaderProperty(id, ShaderPropertyKind.Vector, v, null);
    public void Set(int id, Color c) => _values[id] = new ShaderProperty(id, ShaderPropertyKind.Color, new Vector4(c.R, c.G, c.B, c.A), null);
    public void Set(int id, Texture? t) => _values[id] = new ShaderProperty(id, ShaderPropertyKind.Texture, Vector4.Zero, t);

    public bool Has(int id) => _values.ContainsKey(id);
    public bool TryGet(int id, out ShaderProperty p) => _values.TryGetValue(id, out p);

    public float GetFloat(int id) => _values.TryGetValue(id, out var p) ? p.Value.X : 0f;
    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var p) ? p.Value : Vector4.Zero;
    public Color GetColor(int id) => _values.TryGetValue(id, out var p) ? new Color(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W) : default;
    /// <summary>
    /// A destroyed texture reads as null, though its entry stays and Has still returns true.
    /// </summary>
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var p) && p.Texture is { IsAlive: true } t ? t : null;

    public void CopyFrom(MaterialProperties other)
    {
        _values.Clear();
        // Entries are copied by value, but both tables then refer to the same Texture objects.
        foreach (var (k, v) in other._values) _values[k] = v;
    }
}
