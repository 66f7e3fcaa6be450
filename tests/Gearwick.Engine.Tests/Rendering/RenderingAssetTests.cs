/*
 * Packs a small content folder into a bundle, opens the bundle and checks what each asset looks
 * like after loading. The constructor writes the source files, runs the packer and opens the
 * result, and the tests then load from that bundle by file name. xUnit creates a new instance for
 * each test, so each one works in its own folder and Dispose removes it again.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;
using Gearwick.Packer;

namespace Gearwick.Engine.Tests.Rendering;

/// <summary>Rendering assets written as content files, packed into a bundle and read back.</summary>
public class RenderingAssetTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-rassets-" + Guid.NewGuid().ToString("N"));
    readonly Bundle _bundle;

    public RenderingAssetTests()
    {
        string art = Path.Combine(_dir, "content", "art");
        Directory.CreateDirectory(art);
        // 4 pixels wide, 2 high and 4 bytes per pixel make 32 bytes; indexes 0 and 3 are the red
        // and alpha of the first pixel.
        var pixels = new byte[4 * 2 * 4];
        pixels[0] = 255; pixels[3] = 255; // top-left red
        File.WriteAllBytes(Path.Combine(art, "atlas.png"), ImageCodec.EncodePng(4, 2, pixels));
        // The 2x2 pixel rect at 2 pixels per unit gives the sprite size of 1x1 that the sprite
        // test expects.
        File.WriteAllText(Path.Combine(art, "atlas.png.meta.json"),
            """{"filter":"point","wrap":"clamp","sprites":[{"name":"left","rect":[0,0,2,2],"pivot":[0,0],"pixelsPerUnit":2}]}""");
        File.WriteAllText(Path.Combine(art, "whole.sprite.json"), """{"texture":"atlas.png","pixelsPerUnit":4}""");
        File.WriteAllText(Path.Combine(art, "tri.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        File.WriteAllText(Path.Combine(art, "tint.shader"), "#pragma name Test/Tint\n#pragma passes 2\n" + BuiltinShaders.CommonVertex);
        // The color leaves out alpha, which must then load as 1, and of the two keywords just GLOW
        // may reach the material.
        File.WriteAllText(Path.Combine(art, "look.material.json"), """
            {"shader":"tint.shader","renderQueue":3100,"floats":{"_Gloss":0.25},"vectors":{"_Dir":[1,2,3,4]},
             "colors":{"_Color":[0.5,0.25,1]},"textures":{"_MainTex":"atlas.png"},"keywords":["GLOW","bad keyword"]}
            """);
        BundlePacker.Pack(Path.Combine(_dir, "content"), Path.Combine(_dir, "out"));
        // The packer names the bundle after the folder below the content root, so content/art
        // becomes out/art.ab.
        _bundle = Bundle.Open(Path.Combine(_dir, "out", "art.ab"))!;
        Assert.NotNull(_bundle);
    }

    public void Dispose()
    {
        _bundle.Unload(true);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Texture_keeps_its_pixels_bottom_row_first_and_its_sampling_settings()
    {
        var t = _bundle.LoadAsset<Texture2D>("atlas.png")!;
        Assert.Equal((4, 2), (t.Width, t.Height));
        // The PNG stores its top row first but texture row 0 is the bottom, so in a texture 2 high
        // the top-left pixel is at (0, 1).
        Assert.Equal(Color.Red, t.GetPixel(0, 1));
        Assert.Equal(FilterMode.Point, t.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, t.WrapMode);
    }

    [Fact]
    public void Sprites_come_from_texture_metadata_and_from_sprite_files()
    {
        var sprites = _bundle.LoadAssetWithSubAssets<Sprite>("atlas.png");
        var left = Assert.Single(sprites);
        Assert.Equal("left", left.Name);
        Assert.Equal(new Vector2(1, 1), left.Size);
        var whole = _bundle.LoadAsset<Sprite>("whole.sprite.json")!;
        // Without a rect in its file the sprite covers the whole 4x2 texture, and its pivot falls
        // on the center, (2, 1) in pixels.
        Assert.Equal(new Rect(0, 0, 4, 2), whole.Rect);
        Assert.Equal(new Vector2(2, 1), whole.Pivot);
    }

    [Fact]
    public void Material_gets_its_shader_values_texture_and_valid_keywords()
    {
        var m = _bundle.LoadAsset<Material>("look.material.json")!;
        Assert.Equal("Test/Tint", m.Shader.Name);
        Assert.Equal(2, m.PassCount);
        Assert.Equal(3100, m.RenderQueue);
        Assert.Equal(0.25f, m.GetFloat("_Gloss"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Dir"));
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), m.Color);
        // Same instance, not an equal copy: the material and a direct load must share one texture.
        Assert.Same(_bundle.LoadAsset<Texture2D>("atlas.png"), m.MainTexture);
        Assert.Equal(new[] { "GLOW" }, m.ShaderKeywords);
    }

    [Fact]
    public void Obj_file_becomes_a_mesh()
    {
        var mesh = _bundle.LoadAsset<Mesh>("tri.obj")!;
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Equal(3, mesh.VertexCount);
    }
}
