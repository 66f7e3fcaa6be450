using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Draws a ribbon through its points, facing the camera, <see cref="StartWidth"/> wide at the first
/// point and <see cref="EndWidth"/> at the last. Points are world positions when
/// <see cref="UseWorldSpace"/>, else positions in the object's space. Main thread only.
/// </summary>
public sealed class LineRenderer : RibbonRenderer
{
    public Vector3[] Positions = new Vector3[2];
    public bool UseWorldSpace = true;

    /// <summary>The number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Length;
        set => Array.Resize(ref Positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)Positions.Length) Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)Positions.Length ? Positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions) => Positions = positions?.ToArray() ?? Array.Empty<Vector3>();

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, Positions.Length);
        Array.Copy(Positions, into, n);
        return n;
    }

    /// <summary>Width along the whole line (sets both ends).</summary>
    public float WidthMultiplier { get => StartWidth; set => StartWidth = EndWidth = value; }

    internal override void CollectPoints(List<Vector3> into)
    {
        var toWorld = Transform.LocalToWorldMatrix;
        foreach (var p in Positions) into.Add(UseWorldSpace ? p : Vector3.Transform(p, toWorld));
    }
}
