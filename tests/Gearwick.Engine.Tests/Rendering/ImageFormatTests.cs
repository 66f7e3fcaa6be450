/*
 * Checks PNG encoding and loading, OBJ text parsing and the built-in primitive meshes on small
 * inputs written in the tests themselves. The class holds no fields, so each test builds what it
 * needs and can run alone.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Tests.Rendering;

public class ImageFormatTests
{
    [Fact]
    public void Png_round_trip_keeps_pixels_and_row_order()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0));         // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));   // top-right
        var png = t.EncodeToPNG();

        Assert.True(ImageCodec.TryDecode(png, out int w, out int h, out var topFirst, out _));
        Assert.Equal((3, 2), (w, h));
        // A row is 3 * 4 = 12 bytes, so the top-right pixel fills bytes 8 to 11 and the
        // bottom-left one starts at 12. Alpha 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, topFirst[8..12]);      // file row 0 is the top row
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, topFirst[12..16]);

        // Starts at another size, so equal raw data also shows that LoadImage resizes the texture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal(t.GetRawTextureData(), back.GetRawTextureData());
    }

    /// <summary>
    /// The inputs are no bytes, bytes with no image signature, and a PNG signature followed only by
    /// a chunk length of 13.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13 })]
    public void Unreadable_png_is_refused_and_leaves_the_texture_alone(byte[] data)
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 1, Color.Red);
        Assert.False(t.LoadImage(data));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        Assert.Null(Texture2D.FromImage(data, "x", out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Rgb24_texture_stays_opaque()
    {
        var t = new Texture2D(1, 1, TextureFormat.RGB24);
        t.SetPixel(0, 0, new Color(0.2f, 0.4f, 0.6f, 0f));
        Assert.Equal(1f, t.GetPixel(0, 0).A);
    }

    [Fact]
    public void Obj_faces_are_fanned_and_relative_indices_resolve()
    {
        // The square is split into two triangles, which makes three with the second face. With
        // four vertices read, -4, -3 and -2 mean vertices 1, 2 and 3; its -1 is the last normal
        // read.
        const string obj = """
            # a square and a triangle
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vn 0 0 -1
            f 1/1/1 2/1/1 3/1/1 4/1/1
            f -4//1 -3//1 -2//1
            """;
        var mesh = ObjMeshReader.TryRead(obj, "square", out var error);
        Assert.Null(error);
        Assert.NotNull(mesh);
        Assert.Equal(3, mesh.TriangleCount);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Max);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// In turn: a face naming vertices that do not exist, a vertex with two coordinates, a face
    /// with two corners, and index 0, which OBJ does not have because it counts from 1.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3", "refers to nothing")]
    [InlineData("v 0 0\n", "number expected")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2", "at least three")]
    [InlineData("v 0 0 0\nf 0 1 1", "bad index")]
    public void Broken_obj_gives_an_error_with_the_line(string obj, string expected)
    {
        Assert.Null(ObjMeshReader.TryRead(obj, "bad", out var error));
        Assert.Contains(expected, error);
        Assert.StartsWith("line ", error);
    }

    /// <summary>
    /// The cube has four vertices for each of six faces, not eight shared corners. The plane's
    /// numbers fit a grid of 11 x 11 vertices with 10 x 10 cells of two triangles.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 24, 12)]
    [InlineData(PrimitiveType.Quad, 4, 2)]
    [InlineData(PrimitiveType.Plane, 121, 200)]
    public void Primitive_shapes_have_their_sizes(PrimitiveType type, int vertices, int triangles)
    {
        var mesh = PrimitiveMeshes.Get(type);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
    }
}
