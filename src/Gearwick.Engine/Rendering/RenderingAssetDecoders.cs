/*
 * Turns stored bytes into textures, sprites, shaders, meshes and materials. Register hands one
 * decoder per asset type to the registry; each takes an AssetSource and returns a DecodedAsset, or
 * throws InvalidDataException when something it can't do without is missing, such as a sprite's
 * texture or a material's shader. Sprites and materials load the assets they name through the same
 * source while they are being decoded. Optional JSON values go through Str, Floats, FloatsOf and
 * Members, whose null or empty results make the callers fall back to defaults. The class keeps no
 * state between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Turns stored content into rendering assets, registered with the decoder registry when the engine
/// loads:
/// <list type="bullet">
/// <item>texture (PNG, JPEG, BMP, TGA): a <see cref="Texture2D"/>; metadata may give "filter" (point, bilinear, trilinear),
/// "wrap" (clamp, repeat) and "sprites", a list of {name, rect [x, y, w, h], pivot [x, y] (0..1),
/// pixelsPerUnit, border [l, b, r, t]} that come as sub-assets;</item>
/// <item>sprite (.sprite.json): {texture: asset name, rect, pivot, pixelsPerUnit, border}; the rect
/// defaults to the whole texture, the pivot to the centre;</item>
/// <item>shader (.shader, .glsl): GLSL source, see <see cref="Shader"/>;</item>
/// <item>mesh (.obj): Wavefront OBJ;</item>
/// <item>material (.material.json): {shader: name or asset name, renderQueue, floats {}, vectors {},
/// colors {}, textures {property: asset name}, keywords []}.</item>
/// </list>
/// </summary>
public static class RenderingAssetDecoders
{
#pragma warning disable CA2255 // the decoders must be in place before any bundle is read
    /// <summary>
    /// The runtime calls this by itself before other code of the assembly runs, so nothing has to
    /// call it; that requires a static method with no parameters and no result.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetDecoders.Register(AssetTypeTag.Texture, DecodeTexture);
        AssetDecoders.Register(AssetTypeTag.Sprite, DecodeSprite);
        AssetDecoders.Register(AssetTypeTag.Shader, s => new DecodedAsset(Shader.Create(Text(s), s.ObjectName)));
        AssetDecoders.Register(AssetTypeTag.Mesh, DecodeMesh);
        AssetDecoders.Register(AssetTypeTag.Material, DecodeMaterial);
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters instead of raising an error.
    /// </summary>
    static string Text(AssetSource s) => Encoding.UTF8.GetString(s.Bytes);

    static DecodedAsset DecodeTexture(AssetSource s)
    {
        var texture = Texture2D.FromImage(s.Bytes, s.ObjectName, out var error) ?? throw new InvalidDataException(error);
        var meta = s.Metadata;
        // Case does not matter and an unknown word gives bilinear; without the entry the texture
        // keeps the filter it was made with.
        if (Str(meta, "filter") is { } filter)
            texture.FilterMode = filter.ToLowerInvariant() switch { "point" => FilterMode.Point, "trilinear" => FilterMode.Trilinear, _ => FilterMode.Bilinear };
        // Any string but "clamp" means repeat.
        if (Str(meta, "wrap") is { } wrap)
            texture.WrapMode = wrap.Equals("clamp", StringComparison.OrdinalIgnoreCase) ? TextureWrapMode.Clamp : TextureWrapMode.Repeat;
        // An unnamed sprite is numbered by the sprites made before it, not by its place in the
        // list: for [{"name":"a"}, 5, {}] the 5 is skipped and the last becomes "sprite_1".
        var sprites = new List<EngineObject>();
        if (meta.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var entry in list.EnumerateArray())
                if (entry.ValueKind == JsonValueKind.Object)
                    sprites.Add(MakeSprite(texture, entry, Str(entry, "name") ?? "sprite_" + sprites.Count));
        return new DecodedAsset(texture, sprites);
    }

    static DecodedAsset DecodeSprite(AssetSource s)
    {
        // The elements read below point into this document and die with it, so every value must be
        // copied out before the method returns.
        using var doc = JsonDocument.Parse(s.Bytes);
        var root = doc.RootElement;
        string textureName = Str(root, "texture") ?? throw new InvalidDataException("a sprite needs \"texture\"");
        var texture = s.Load<Texture2D>(textureName) ?? throw new InvalidDataException("texture " + textureName + " not found");
        return new DecodedAsset(MakeSprite(texture, root, s.ObjectName));
    }

    static Sprite MakeSprite(Texture2D texture, JsonElement e, string name)
    {
        // Shared by texture metadata and sprite files, so both get the same defaults.
        var rect = Floats(e, "rect", 4) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = Floats(e, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f);
        float ppu = e.TryGetProperty("pixelsPerUnit", out var u) && u.TryGetSingle(out float f) ? f : 100f;
        var border = Floats(e, "border", 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
        return Sprite.Create(texture, rect, pivot, ppu, border, name);
    }

    static DecodedAsset DecodeMesh(AssetSource s) =>
        new(ObjMeshReader.TryRead(Text(s), s.ObjectName, out var error) ?? throw new InvalidDataException(error));

    static DecodedAsset DecodeMaterial(AssetSource s)
    {
        using var doc = JsonDocument.Parse(s.Bytes);
        var root = doc.RootElement;
        string shaderName = Str(root, "shader") ?? "Standard";
        // A registered shader wins over an asset of the same name; the asset is loaded only when
        // Find returns null.
        var shader = Shader.Find(shaderName) ?? s.Load<Shader>(shaderName)
            ?? throw new InvalidDataException("shader " + shaderName + " not found");
        var m = new Material(shader, s.ObjectName);
        // A missing or fractional number leaves the queue the new material already has.
        if (root.TryGetProperty("renderQueue", out var q) && q.TryGetInt32(out int queue)) m.RenderQueue = queue;
        foreach (var (name, value) in Members(root, "floats"))
            if (value.TryGetSingle(out float f)) m.SetFloat(name, f);
        foreach (var (name, value) in Members(root, "vectors"))
            if (FloatsOf(value, 4) is { } v) m.SetVector(name, new Vector4(v[0], v[1], v[2], v[3]));
        foreach (var (name, value) in Members(root, "colors"))
            if (FloatsOf(value, 4) is { } c) m.SetColor(name, new Color(c[0], c[1], c[2], c[3]));
        foreach (var (name, value) in Members(root, "textures"))
            if (value.ValueKind == JsonValueKind.String)
            {
                // Unlike a missing shader, a missing texture does not fail the material: it is
                // logged and the property is set to null.
                var texture = s.Load<Texture>(value.GetString()!);
                if (texture is null) EngineLog.LogWarning("Material: " + s.Name + ": texture " + value.GetString() + " not found");
                m.SetTexture(name, texture);
            }
        if (root.TryGetProperty("keywords", out var k) && k.ValueKind == JsonValueKind.Array)
            foreach (var word in k.EnumerateArray())
                if (word.ValueKind == JsonValueKind.String) m.EnableKeyword(word.GetString()!);
        return new DecodedAsset(m);
    }

    /// <summary>
    /// A missing group gives an empty array, so callers loop without a check. A name written twice
    /// comes out twice, in file order.
    /// </summary>
    static IEnumerable<(string, JsonElement)> Members(JsonElement root, string name) =>
        root.TryGetProperty(name, out var o) && o.ValueKind == JsonValueKind.Object
            ? o.EnumerateObject().Select(p => (p.Name, p.Value)).ToArray()
            : Array.Empty<(string, JsonElement)>();

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on an element that is not an object.
    /// </summary>
    static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static float[]? Floats(JsonElement e, string name, int count) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? FloatsOf(v, count) : null;

    // Colours may leave out alpha (3 numbers): it is 1.
    static float[]? FloatsOf(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var values = v.EnumerateArray().Select(x => x.TryGetSingle(out float f) ? f : float.NaN).ToArray();
        // One NaN rejects the whole array, so callers never see a partly read one.
        if (values.Any(float.IsNaN)) return null;
        if (values.Length == count) return values;
        // For example, the colour [1, 0.5, 0] becomes [1, 0.5, 0, 1]; a pivot, with count 2, must
        // have exactly two numbers.
        if (count == 4 && values.Length == 3) return values.Append(1f).ToArray();
        return null;
    }
}
