/*
 * Turns OBJ text into a Mesh in one pass over the lines, then builds the mesh from the collected
 * lists. OBJ indexes positions, texture coordinates and normals separately, while a Mesh has one
 * index per vertex, so each distinct combination of the three becomes one output vertex. Corner
 * and Index resolve the references and F parses the numbers; they report bad input as a
 * FormatException with the line number, which TryRead turns into its error text.
 */
using System.Globalization;
using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Reads Wavefront OBJ text into one mesh: positions, texture coordinates and normals, faces of three
/// or more corners (fanned into triangles), negative (relative) indices. Materials, groups and lines are
/// skipped. Normals are computed when the file has none.
/// </summary>
public static class ObjMeshReader
{
    public static Mesh? TryRead(string text, string? name, out string? error)
    {
        try
        {
            error = null;
            return Read(text, name);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    static Mesh Read(string text, string? name)
    {
        var positions = new List<Vector3>();
        var texcoords = new List<Vector2>();
        var normals = new List<Vector3>();
        // Maps a (position, texcoord, normal) triple to its output vertex. Corners with the same
        // triple share a vertex; the same position with another normal gets a new one, which keeps
        // hard edges.
        var corners = new Dictionary<(int, int, int), int>();
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var vertexNormals = new List<Vector3>();
        var triangles = new List<int>();
        bool anyNormal = false;

        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v": positions.Add(new Vector3(F(parts, 1, lineNumber), F(parts, 2, lineNumber), F(parts, 3, lineNumber))); break;
                // The second coordinate is optional and defaults to 0.
                case "vt": texcoords.Add(new Vector2(F(parts, 1, lineNumber), parts.Length > 2 ? F(parts, 2, lineNumber) : 0)); break;
                case "vn": normals.Add(new Vector3(F(parts, 1, lineNumber), F(parts, 2, lineNumber), F(parts, 3, lineNumber))); break;
                case "f":
                {
                    if (parts.Length < 4) throw new FormatException($"line {lineNumber}: a face needs at least three corners");
                    var face = new int[parts.Length - 1];
                    for (int i = 1; i < parts.Length; i++)
                    {
                        // Passes the counts read so far, so negative indices count back from this
                        // line, and a face cannot refer to data that comes later.
                        var key = Corner(parts[i], positions.Count, texcoords.Count, normals.Count, lineNumber);
                        if (!corners.TryGetValue(key, out int index))
                        {
                            index = vertices.Count;
                            corners[key] = index;
                            vertices.Add(positions[key.Item1]);
                            uv.Add(key.Item2 >= 0 ? texcoords[key.Item2] : Vector2.Zero);
                            vertexNormals.Add(key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero);
                            anyNormal |= key.Item3 >= 0;
                        }
                        face[i - 1] = index;
                    }
                    // Fans around the first corner: a quad gives (0,1,2) and (0,2,3). This covers
                    // the face exactly only when it is convex.
                    for (int i = 1; i + 1 < face.Length; i++) triangles.AddRange(new[] { face[0], face[i], face[i + 1] });
                    break;
                }
            }
        }

        // Vertices go in before Triangles, whose setter checks each index against them.
        // RecalculateNormals needs both, so it comes last.
        var mesh = new Mesh(name) { Vertices = vertices.ToArray() };
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        // If at least one corner has a normal, the file's normals are used, and corners without
        // one keep a zero normal.
        if (anyNormal) mesh.Normals = vertexNormals.ToArray();
        else mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Accepts "v", "v/t", "v//n" and "v/t/n"; -1 marks an absent part, so "3//2" gives (2, -1, 1).
    /// </summary>
    static (int, int, int) Corner(string token, int nv, int nt, int nn, int line)
    {
        var refs = token.Split('/');
        int v = Index(refs[0], nv, line);
        int t = refs.Length > 1 && refs[1].Length > 0 ? Index(refs[1], nt, line) : -1;
        int n = refs.Length > 2 && refs[2].Length > 0 ? Index(refs[2], nn, line) : -1;
        return (v, t, n);
    }

    static int Index(string s, int count, int line)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new FormatException($"line {line}: bad index \"{s}\"");
        // Turns a 1-based or relative index into a 0-based one: with count 4, both 4 and -1 give
        // 3. The unsigned comparison below refuses both ends at once, as -5 gives -1, which
        // becomes a huge number.
        int index = i > 0 ? i - 1 : count + i;
        if ((uint)index >= (uint)count) throw new FormatException($"line {line}: index {i} refers to nothing");
        return index;
    }

    /// <summary>
    /// Invariant culture makes "1.5" parse alike under every regional setting. A missing field
    /// fails just as a malformed one does.
    /// </summary>
    static float F(string[] parts, int i, int line)
    {
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new FormatException($"line {line}: number expected");
        return v;
    }
}
