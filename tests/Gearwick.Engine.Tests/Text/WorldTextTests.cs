/*
 * Checks the quads WorldText.BuildQuads produces for text placed in the scene: their number,
 * colour, texture area and position under alignment and transform. Characters missing from the
 * main font go to a second list, because their texture coordinates belong to the fallback atlas.
 */
using System.Numerics;
using Gearwick.Engine.Text;

namespace Gearwick.Engine.Tests.Text;

public class WorldTextTests : EngineTestBase
{
    /// <summary>
    /// Covers all four corners of each quad. The list must not be empty, since Aggregate without a
    /// seed throws then.
    /// </summary>
    static (Vector3 Min, Vector3 Max) Bounds(List<WorldGlyphQuad> quads)
    {
        var pts = quads.SelectMany(q => new[] { q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft }).ToArray();
        return (pts.Aggregate(Vector3.Min), pts.Aggregate(Vector3.Max));
    }

    [Fact]
    public void GlyphQuadsSitAroundTheObjectAsAlignedAndFollowItsTransform()
    {
        var text = new SceneObject("label").AddComponent<WorldText>();
        text.Text = "A <color=#ff0000>B</color>";
        text.FontSize = 2f;
        var quads = new List<WorldGlyphQuad>();
        text.BuildQuads(quads);

        Assert.Equal(2, quads.Count); // the space has no quad
        Assert.Equal(Color.Red, quads[1].Color);
        var (min, max) = Bounds(quads);
        // Measured without the tag, which takes no room. The default alignment centres the text,
        // so its edges lie half this width to either side, with slack because a quad need not end
        // where its advance does.
        float width = Font.Default.MeasureWidth("A B", 2f);
        Assert.InRange(min.X, -width / 2 - 0.2f, -width / 2 + 0.2f);
        Assert.InRange(max.X, width / 2 - 0.2f, width / 2 + 0.2f);
        Assert.InRange((min.Y + max.Y) / 2, -0.5f, 0.5f);
        Assert.All(quads, q => Assert.True(q.TopLeft.Y > q.BottomLeft.Y && q.Uv.Width > 0 && q.Uv.XMax <= 1f));

        text.Alignment = TextAnchor.UpperLeft;
        text.Transform.Position = new Vector3(10, 0, 5);
        // Emptied before reuse so that the bounds describe only the second build.
        quads.Clear();
        text.BuildQuads(quads);
        (min, max) = Bounds(quads);
        // With upper-left alignment the text starts at the object's x of 10 and hangs below its y
        // of 0.
        Assert.InRange(min.X, 9.8f, 10.3f);
        Assert.True(max.Y <= 0.01f);
        Assert.All(quads, q => Assert.Equal(5f, q.TopLeft.Z, 4));
        Assert.Contains(text, WorldText.All);
    }

    [Fact]
    public void CharactersTheFontLacksComeFromTheFallbackAtlasOnTheSameBaseline()
    {
        var text = new SceneObject("label").AddComponent<WorldText>();
        text.Text = "H中H";
        text.FontSize = 2f;
        var quads = new List<WorldGlyphQuad>();
        var fallbackQuads = new List<WorldGlyphQuad>();
        text.BuildQuads(quads, fallbackQuads);

        Assert.Equal(2, quads.Count);
        var wide = Assert.Single(fallbackQuads);
        var fallback = SdfFontAsset.Fallback!; // scripts/setup installs the fallback font
        Assert.True(fallback.Atlas!.TryGetGlyph('中', out _));
        Assert.True(wide.Uv.Width > 0 && wide.Uv.XMax <= 1f);
        // It stands between the two H's, which lie as far apart as the wide character's advance.
        Assert.True(wide.BottomLeft.X > quads[0].BottomRight.X - 0.05f && wide.BottomRight.X < quads[1].BottomLeft.X + 0.05f);
        Assert.InRange(wide.BottomLeft.Y, quads[0].BottomLeft.Y - 0.3f, quads[0].BottomLeft.Y + 0.3f);

        // Without a list for them the characters are left out, and the others stay where they were.
        var alone = new List<WorldGlyphQuad>();
        text.BuildQuads(alone);
        Assert.Equal(quads, alone);
    }
}
