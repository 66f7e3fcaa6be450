/*
 * Checks sprite atlases: gathering sprites from the entries they list, lookup by name, delivery by
 * tag, and lists that refer to themselves. The static constructor registers a texture and a sprite
 * decoder, Sample writes a bundle with one texture, one sprite and one atlas, and loading the
 * atlas pulls in the other two by reference. The final test feeds unusable rectangles straight to
 * SpriteDefinition.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Tests.Content;

public sealed class SpriteAtlasTests : IDisposable
{
    // Stand-ins for the rendering decoders, under tags of their own so the real ones stay in place.
    const string TextureTag = "test-texture";
    const string SpriteTag = "test-sprite";

    static SpriteAtlasTests()
    {
        // The size is fixed at 64 by 32 whatever the payload, so rectangles in the sample must fit
        // it. The sub-sprites come from the metadata and share the one texture.
        AssetDecoders.Register(TextureTag, s =>
        {
            var texture = new Texture2D(64, 32, name: s.ObjectName);
            var subs = SpriteDefinition.SubSprites(s.Metadata)
                .Select(d => (EngineObject)Sprite.Create(texture, d.Rect, d.Pivot, d.PixelsPerUnit, d.Border, d.Name)).ToArray();
            return new DecodedAsset(texture, subs);
        });
        // Reads the definition from the payload and loads the texture it names. Without that
        // texture it returns null, so no sprite is made.
        AssetDecoders.Register(SpriteTag, s =>
        {
            using var doc = JsonDocument.Parse(s.Bytes);
            // The sample's payload has no name of its own, so the sprite takes the object name
            // passed in, Star from the metadata.
            var d = SpriteDefinition.Parse(doc.RootElement, s.ObjectName);
            var texture = s.Load<Texture2D>(d.Texture!);
            return texture == null ? null : new DecodedAsset(Sprite.Create(texture, d.Rect, d.Pivot, d.PixelsPerUnit, d.Border, d.Name));
        });
    }

    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-atlas-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by Sample or directly by a test, and unloaded in Dispose before the folder goes.
    /// </summary>
    Bundle? _bundle;

    public SpriteAtlasTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _bundle?.Unload(true);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The atlas lists a texture, a sprite and ui/none, which does not exist, so loading it shows
    /// both how sprites are gathered and how a missing entry is treated.
    /// </summary>
    Bundle Sample()
    {
        string path = Path.Combine(_dir, "ui.ab");
        using (var f = File.Create(path))
            BundleFile.Write(f, new (string, string, string?, byte[])[]
            {
                ("ui/icons.png", TextureTag, "{\"sprites\":[{\"name\":\"a\",\"rect\":[0,0,16,16]},{\"name\":\"b\",\"rect\":[16,0,16,16],\"pivot\":[0,1]}]}", new byte[] { 1 }),
                ("ui/star.sprite.json", SpriteTag, "{\"name\":\"Star\"}", Encoding.UTF8.GetBytes("{\"texture\":\"ui/icons.png\",\"rect\":[32,0,32,32],\"border\":[1,2,3,4]}")),
                ("ui/main.atlas.json", AssetTypeTag.Atlas, "{\"name\":\"Main\"}", Encoding.UTF8.GetBytes("{\"sprites\":[\"ui/icons.png\",\"ui/star.sprite.json\",\"ui/none\"]}")),
            });
        return _bundle = Bundle.Open(path)!;
    }

    [Fact]
    public void AnAtlasGathersSpriteAssetsAndTheSubSpritesOfTextures()
    {
        var bundle = Sample();
        var atlas = bundle.LoadAsset<SpriteAtlas>("ui/main.atlas.json")!;
        // Three sprites: a and b from the texture, then Star. The missing ui/none is skipped
        // without failing the atlas, and the listed order is kept.
        Assert.Equal(("Main", 3), (atlas.Tag, atlas.SpriteCount));
        Assert.Equal(new[] { "a", "b", "Star" }, atlas.GetSprites().Select(s => s.Name));

        // Lookup by name ignores case.
        var star = atlas.GetSprite("STAR")!;
        // The sprite's texture is the same instance the bundle hands out, so the pixels are not
        // loaded twice.
        Assert.Same(bundle.LoadAsset<Texture2D>("ui/icons.png"), star.Texture);
        Assert.Equal(new Rect(32, 0, 32, 32), star.Rect);
        Assert.Equal(new Vector4(1, 2, 3, 4), star.Border);
        // Sprite b is 16 by 16 with pivot [0,1], which becomes (0 * 16, 1 * 16) = (0, 16) in
        // pixels.
        Assert.Equal(new Vector2(0, 16), atlas.GetSprite("b")!.Pivot); // pivot 0..1 of the rectangle
        Assert.Null(atlas.GetSprite("none"));
        Assert.Equal(3, bundle.LoadAssetWithSubAssets<Sprite>("ui/main.atlas.json").Length);
    }

    [Fact]
    public void AnAtlasIsHandedOverWhenRequestedByTag()
    {
        var bundle = Sample();
        // With nobody subscribed to AtlasRequested the request reports false.
        Assert.False(SpriteAtlas.RequestAtlas("Main", _ => { }));

        // Turns the tag Main into ui/main.atlas.json and hands the atlas over within the call, so
        // got is set by the time RequestAtlas returns.
        Action<string, Action<SpriteAtlas?>> provider = (tag, give) => give(bundle.LoadAsset<SpriteAtlas>("ui/" + tag.ToLowerInvariant() + ".atlas.json"));
        SpriteAtlas.AtlasRequested += provider;
        try
        {
            SpriteAtlas? got = null;
            Assert.True(SpriteAtlas.RequestAtlas("Main", a => got = a));
            Assert.Equal("Main", got?.Tag);
        }
        finally { SpriteAtlas.AtlasRequested -= provider; }
    }

    [Fact]
    public void AnAtlasThatListsItselfLoadsEmptyInsteadOfLooping()
    {
        string path = Path.Combine(_dir, "loop.ab");
        using (var f = File.Create(path))
            BundleFile.Write(f, new (string, string, string?, byte[])[]
                { ("loop.atlas.json", AssetTypeTag.Atlas, null, Encoding.UTF8.GetBytes("{\"sprites\":[\"loop.atlas.json\"]}")) });
        // While the atlas is being loaded, its reference to itself must give nothing instead of
        // starting the load again; the atlas then loads with no sprites.
        _bundle = Bundle.Open(path)!;
        Assert.Equal(0, _bundle.LoadAsset<SpriteAtlas>("loop.atlas.json")!.SpriteCount);

        // The same loop again through PackagedResources, where the atlas names itself by path
        // without ending. The root is static, so it is cleared afterwards.
        Directory.CreateDirectory(Path.Combine(_dir, "res"));
        File.WriteAllText(Path.Combine(_dir, "res", "loop.atlas.json"), "{\"sprites\":[\"loop\"]}");
        PackagedResources.Root = Path.Combine(_dir, "res");
        try { Assert.Equal(0, PackagedResources.Load<SpriteAtlas>("loop")!.SpriteCount); }
        finally { PackagedResources.Root = null!; }
    }

    /// <summary>
    /// A rectangle needs four numbers: the rows give three, a string among four, none at all, and a
    /// root that is not an object. Each must raise FormatException and no other exception type.
    /// </summary>
    [Theory]
    [InlineData("{\"rect\":[1,2,3]}")]
    [InlineData("{\"rect\":[1,2,3,\"x\"]}")]
    [InlineData("{}")]
    [InlineData("[]")]
    public void ASpriteDefinitionWithoutAUsableRectIsRefused(string json)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Throws<FormatException>(() => SpriteDefinition.Parse(doc.RootElement, "s"));
    }
}
