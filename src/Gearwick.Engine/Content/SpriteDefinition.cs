using System.Numerics;
using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>
/// How a sprite is stored: the payload of a ".sprite.json" asset, or one item of the "sprites" list in
/// a texture's metadata (its sub-sprites). Keys: "name", "texture" (asset name of the texture; a
/// texture's own sub-sprites leave it out), "rect" [x, y, width, height] in pixels from the bottom-left,
/// "pivot" [x, y] as 0..1 of the rectangle (default the centre), "border" [left, bottom, right, top]
/// (default none), "pixelsPerUnit" (default 100).
/// </summary>
public sealed record SpriteDefinition(string Name, string? Texture, Rect Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit)
{
    /// <summary>Reads one definition; a missing or malformed "rect" gives a <see cref="FormatException"/>.</summary>
    public static SpriteDefinition Parse(JsonElement e, string defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a sprite definition must be a JSON object");
        var rect = Numbers(e, "rect", 4) ?? throw new FormatException("sprite " + defaultName + " has no \"rect\" of four numbers");
        var pivot = Numbers(e, "pivot", 2) ?? new[] { 0.5f, 0.5f };
        var border = Numbers(e, "border", 4) ?? new[] { 0f, 0f, 0f, 0f };
        float ppu = e.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
        string? texture = e.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        return new SpriteDefinition(name, texture, new Rect(rect[0], rect[1], rect[2], rect[3]),
            new Vector2(pivot[0], pivot[1]), new Vector4(border[0], border[1], border[2], border[3]), ppu);
    }

    /// <summary>The sub-sprites listed under "sprites" in a texture's metadata (none when absent).</summary>
    public static IReadOnlyList<SpriteDefinition> SubSprites(JsonElement metadata)
    {
        if (metadata.ValueKind != JsonValueKind.Object || !metadata.TryGetProperty("sprites", out var list)
            || list.ValueKind != JsonValueKind.Array)
            return Array.Empty<SpriteDefinition>();
        return list.EnumerateArray().Select((e, i) => Parse(e, "sprite_" + i)).ToArray();
    }

    static float[]? Numbers(JsonElement e, string key, int count)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return null;
            result[i++] = item.GetSingle();
        }
        return result;
    }
}
