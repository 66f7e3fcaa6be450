using System.Numerics;
using Gearwick.Engine.Text;

namespace Gearwick.Engine.Tests.Text;

public class WorldTextTests : EngineTestBase
{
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
        float width = Font.Default.MeasureWidth("A B", 2f);
        Assert.InRange(min.X, -width / 2 - 0.2f, -width / 2 + 0.2f);
        Assert.InRange(max.X, width / 2 - 0.2f, width / 2 + 0.2f);
        Assert.InRange((min.Y + max.Y) / 2, -0.5f, 0.5f);
        Assert.All(quads, q => Assert.True(q.TopLeft.Y > q.BottomLeft.Y && q.Uv.Width > 0 && q.Uv.XMax <= 1f));

        text.Alignment = TextAnchor.UpperLeft;
        text.Transform.Position = new Vector3(10, 0, 5);
        quads.Clear();
        text.BuildQuads(quads);
        (min, max) = Bounds(quads);
        Assert.InRange(min.X, 9.8f, 10.3f);
        Assert.True(max.Y <= 0.01f);
        Assert.All(quads, q => Assert.Equal(5f, q.TopLeft.Z, 4));
        Assert.Contains(text, WorldText.All);
    }
}
