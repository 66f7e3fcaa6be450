using System.Text.Json;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine;

/// <summary>
/// A named set of sprites (a ".atlas.json" asset: {"sprites": ["asset name", ...]}, each a sprite asset
/// or a texture whose sub-sprites all join). Code that needs an atlas it does not hold asks for it by
/// tag through <see cref="AtlasRequested"/>; a subscriber loads it and hands it to the callback.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly Sprite[] _sprites;

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites) : base(name)
    {
        _sprites = sprites.ToArray();
        Tag = name;
    }

    /// <summary>The tag the atlas is requested by (its name).</summary>
    public string Tag { get; }

    public int SpriteCount => _sprites.Length;

    public Sprite[] GetSprites() => (Sprite[])_sprites.Clone();

    /// <summary>The sprite of that name (any case), or null.</summary>
    public Sprite? GetSprite(string name) =>
        Array.Find(_sprites, s => s.IsAlive && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Raised by <see cref="RequestAtlas"/>: the tag and the callback that takes the atlas (or null).</summary>
    public static event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    /// <summary>Asks the subscribers for the atlas of a tag. False when nobody listens.</summary>
    public static bool RequestAtlas(string tag, Action<SpriteAtlas?> callback)
    {
        var handlers = AtlasRequested;
        if (handlers == null) return false;
        handlers(tag, callback);
        return true;
    }

    internal static DecodedAsset Decode(AssetSource source)
    {
        using var doc = JsonDocument.Parse(source.Bytes);
        var sprites = new List<Sprite>();
        if (doc.RootElement.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in list.EnumerateArray())
            {
                string? name = item.GetString();
                if (string.IsNullOrEmpty(name)) continue;
                // A sprite asset gives itself; a texture gives all its sub-sprites.
                var found = source.LoadWithSubAssets(name, typeof(Sprite)).Cast<Sprite>().ToArray();
                if (found.Length == 0) EngineLog.LogWarning("Atlas: " + source.Name + ": sprite " + name + " not found");
                sprites.AddRange(found);
            }
        }
        return new DecodedAsset(new SpriteAtlas(source.ObjectName, sprites), sprites);
    }
}
