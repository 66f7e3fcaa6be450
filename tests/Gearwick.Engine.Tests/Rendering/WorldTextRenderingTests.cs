/*
 * Checks where world text falls in a camera's drawing order and how the font atlas is laid out as
 * a texture. The first test builds cameras, cubes and a label, steps the game loop once and reads
 * the commands the headless device recorded for that frame. The second needs no frame and compares
 * the font's atlas bytes with the texture's pixels.
 */
using System.Numerics;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Text;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Engine.Tests.Rendering;

/// <summary>World text in the camera pass, on the headless recording device.</summary>
public class WorldTextRenderingTests : HeadlessRenderingTestBase
{
    const int TextLayer = 4;
    /// <summary>
    /// The mask holds one bit per layer, so -1 sees each layer and ~(1 &lt;&lt; 4) sees all but
    /// layer 4.
    /// </summary>
    static void AddCamera(string name, float depth, Color background, int mask)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.BackgroundColor = background;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.CullingMask = mask;
    }

    static void AddCube(string name, int renderQueue)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        // The material takes the cube's name because a recorded draw is identified by its material
        // name further down.
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")!) { RenderQueue = renderQueue, Name = name };
    }

    [Fact]
    public void Text_draws_after_opaque_meshes_for_cameras_that_see_its_layer_only()
    {
        AddCamera("sees text", 0, Color.Blue, mask: -1);
        AddCamera("no text", 1, Color.Red, mask: ~(1 << TextLayer));
        AddCube("opaque", 2000);
        AddCube("transparent", 3000);
        var text = new SceneObject("label") { Layer = TextLayer }.AddComponent<WorldText>();
        text.Text = "Hi";
        text.Color = Color.Green;

        GameLoop.Step(1f / 60);
        var frame = _backend.Device.LastFrame;
        var sequence = frame.Where(c => c.Kind is RenderCommandKind.Clear or RenderCommandKind.DrawMesh or RenderCommandKind.DrawWorldText)
            .Select(c => c.Kind switch
            {
                RenderCommandKind.Clear => "clear " + (c.Color == Color.Blue ? "blue" : "red"),
                RenderCommandKind.DrawMesh => c.Material!.Name,
                _ => "text",
            })
            .ToArray();
        // The camera with depth 0 draws before the one with depth 1. Within the first, text falls
        // between queue 2000 and queue 3000; the second repeats the meshes without the text.
        Assert.Equal(new[] { "clear blue", "opaque", "text", "transparent", "clear red", "opaque", "transparent" }, sequence);

        // Single also fails if the camera that masks out the layer had drawn the text.
        var draw = frame.Single(c => c.Kind == RenderCommandKind.DrawWorldText);
        // One glyph for each of the two letters in "Hi".
        Assert.Equal(2, draw.Glyphs!.Count);
        Assert.All(draw.Glyphs, g => Assert.Equal(Color.Green, g.Color));
        Assert.Same(SdfFontAsset.Default.AtlasTexture, draw.Source);
        Assert.Equal(new Vector3(0, 0, -10), draw.View.CameraPosition);
    }

    [Fact]
    public void Atlas_texture_holds_the_distances_bottom_row_first()
    {
        var asset = SdfFontAsset.Default;
        var atlas = asset.Atlas!;
        var texture = asset.AtlasTexture!;
        Assert.True(atlas.TryGetGlyph('A', out var glyph));
        // A row through the middle of the glyph: texture row = atlas height - 1 - atlas row.
        int row = (int)(glyph.AtlasRect.Y + glyph.AtlasRect.Height / 2);
        for (int x = (int)glyph.AtlasRect.X; x < glyph.AtlasRect.XMax; x++)
        {
            var pixel = texture.GetPixel(x, atlas.Height - 1 - row).ToBytes();
            // The distance is in alpha and the color channels are plain white. Rows are flipped:
            // atlas row 0 is texture row Height - 1.
            Assert.Equal((255, 255, 255, atlas.Pixels[row * atlas.Width + x]), pixel);
        }
    }
}
