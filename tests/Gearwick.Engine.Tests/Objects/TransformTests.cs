/*
 * Checks the maths and hierarchy rules of transforms and rectangle transforms. The tests place
 * objects under parents, then compare world and local values with results worked out by hand. Near
 * and SameRotation absorb float error where rotations are involved, while the rectangle tests
 * compare exactly. The expected values rest on Y being up, forward being +Z, and a positive turn
 * about Y taking +Z to +X.
 */
using System.Numerics;

namespace Gearwick.Engine.Tests;

public class TransformTests : EngineTestBase
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute dot product is
    /// compared: it is close to 1 for equal rotations whatever the sign.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 0, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        SameRotation(Rotations.FromEuler(x, y, z), Rotations.FromEuler(e));
        // The angles themselves must come back, not just an equal rotation, so 350 has to return
        // as 350 and not as -10.
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // turning right about up
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitching up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void ForwardFollowsEulerAngles(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);
        // Scale applies first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), the
        // 90 degree turn makes it (0, 0, -2), and the parent's position gives (1, 0, -2).
        child.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(1, 0, -2), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(1, 0, -2), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));

        // Setting a world position runs the same chain backwards: minus the parent's position it
        // is (0, 4, 0), the turn about Y leaves that alone, and halving gives (0, 2, 0).
        child.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacement(bool keepWorld)
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(0, 30, 0);

        // With keepWorld the local values are recomputed to cancel the parent, so world scale
        // stays 1 under a parent scaled by 2. Without it the local numbers stay as they were and
        // the world placement changes.
        child.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), child.Position);
            SameRotation(Rotations.FromEuler(0, 30, 0), child.Rotation);
            Near(Vector3.One, child.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            SameRotation(Rotations.FromEuler(0, 30, 0), child.LocalRotation);
        }
    }

    [Fact]
    public void HierarchyQueriesAndCycles()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a);
        c.SetParent(a);
        Assert.Equal(2, a.ChildCount);
        Assert.Same(c, a.GetChild(1));
        Assert.Equal(new[] { b, c }, a.ToArray());
        c.SetAsFirstSibling();
        Assert.Same(c, a.GetChild(0));
        Assert.Same(a, c.Root);

        a.SetParent(b); // would make a cycle: refused, logged
        Assert.Null(a.Parent);
        // With the cycle refused, b and c are still children of a, which leaves a as the only
        // root.
        Assert.Equal(1, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void RotateAroundMovesAndTurns()
    {
        var t = new SceneObject("o").Transform;
        t.Position = new Vector3(1, 0, 0);
        // The point (1, 0, 0) swings about the origin to (0, 0, -1), and the object's own
        // orientation turns by the same 90 degrees.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 1e-2f);

        t.Rotate(Vector3.UnitY, -90);
        Near(Vector3.Zero, t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void DirectionSettersPointTheAxis()
    {
        var t = new SceneObject("o").Transform;
        t.Forward = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), t.Forward);
        // Setting Forward alone leaves the roll open, and this pins it: up stays as close to world
        // up as it can.
        Near(Vector3.UnitY, t.Up);
        t.Up = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), t.Up);
        t.Right = new Vector3(0, -1, 0);
        Near(new Vector3(0, -1, 0), t.Right);
    }

    /// <summary>
    /// Builds a root rectangle of the given size. The tests rely on its default centre pivot, so
    /// the position is the middle of the panel and not a corner.
    /// </summary>
    static RectTransform Panel(float w, float h, Vector3 at)
    {
        var o = SceneObject.CreateWithRect("panel");
        var r = o.RectTransform!;
        r.SizeDelta = new Vector2(w, h);
        r.LocalPosition = at;
        return r;
    }

    [Fact]
    public void StretchedRectangleFollowsItsParent()
    {
        // Centred on (100, 50), the panel covers 0 to 200 by 0 to 100 in world space, which makes
        // the corner values below easy to read.
        var parent = Panel(200, 100, new Vector3(100, 50, 0));
        var child = SceneObject.CreateWithRect("child").RectTransform!;
        child.SetParent(parent, false);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);

        // On a stretched axis SizeDelta is the difference from the parent's size: -10 minus 10 is
        // -20, so the child is 180 by 80. A centre pivot then puts the rectangle's minimum at
        // (-90, -40).
        Assert.Equal(new Vector2(-20, -20), child.SizeDelta);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        Assert.Equal(new Rect(-90, -40, 180, 80), child.Rect);
        var corners = child.GetWorldCorners();
        // Corners run from bottom left to top left, top right and bottom right.
        Assert.Equal(new[] { new Vector3(10, 10, 0), new Vector3(10, 90, 0), new Vector3(190, 90, 0), new Vector3(190, 10, 0) }, corners);

        // Only the parent changes, and the child's width follows as 400 - 20 = 380.
        parent.SizeDelta = new Vector2(400, 100);
        Assert.Equal(380, child.Rect.Width);
    }

    /// <summary>
    /// Local position is the anchor point, measured from the parent's pivot, plus the anchored
    /// offset. For the top-right row the anchor lies at (100, 50), and adding (-5, -5) gives (95,
    /// 45).
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, -5, -5, 95, 45)]    // top-right corner, pivot in the corner
    [InlineData(0, 0, 0, 0, 5, 5, -95, -45)]    // bottom-left corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0)]
    public void CornerAnchoredRectanglesSitInTheirCorner(float ax, float ay, float px, float py, float dx, float dy, float lx, float ly)
    {
        var parent = Panel(200, 100, Vector3.Zero);
        var child = SceneObject.CreateWithRect("child").RectTransform!;
        child.SetParent(parent, false);
        child.AnchorMin = child.AnchorMax = new Vector2(ax, ay);
        child.Pivot = new Vector2(px, py);
        child.SizeDelta = new Vector2(30, 20);
        child.AnchoredPosition = new Vector2(dx, dy);
        child.LocalZ = 3;

        Assert.Equal(new Vector3(lx, ly, 3), child.LocalPosition);
        // The rectangle is measured from its own pivot, so a pivot of (1, 1) puts its minimum at
        // (-30, -20).
        Assert.Equal(new Rect(-px * 30, -py * 20, 30, 20), child.Rect);
    }
}
