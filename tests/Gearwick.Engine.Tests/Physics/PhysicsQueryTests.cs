/*
 * Places colliders in the scene and checks what the static Physics queries report: nearest and
 * sorted ray hits, layer masks, excluded colliders, rays from inside a shape and sphere overlaps.
 * At puts each collider on an object of its own, and AlongZ is the shared ray from z = -10 towards
 * +z, so an expected distance is the z of the near face plus 10. The last test goes through a
 * camera's PhysicsRaycaster and the EventSystem instead.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests;

public class PhysicsQueryTests : EngineTestBase
{
    static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    static T At<T>(string name, Vector3 position, int layer = 0) where T : Collider
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    [Fact]
    public void TheNearestHitWinsAndAllHitsComeNearestFirstWithTheirDistances()
    {
        At<SphereCollider>("far", new Vector3(0, 0, 5));
        At<BoxCollider>("near", new Vector3(0, 0, 0));
        At<SphereCollider>("aside", new Vector3(3, 0, 0));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        // The unit box begins at z = -0.5, which is 9.5 from the start of the ray; the far sphere
        // begins at 4.5, which gives 14.5. The maximum distance of 10 used further down falls
        // between the two.
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -0.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 9.5f, 14.5f }, all.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Single(Physics.RaycastAll(AlongZ, maxDistance: 10f));
    }

    /// <summary>
    /// A mask has one bit for each layer number. With both bits set the nearer sphere wins, and a
    /// mask that names neither layer finds nothing.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, "eight")]
    [InlineData(1 << 9, "nine")]
    [InlineData((1 << 8) | (1 << 9), "eight")]
    [InlineData(1 << 3, null)]
    public void TheLayerMaskChoosesWhichCollidersCount(int mask, string? expected)
    {
        At<SphereCollider>("eight", new Vector3(0, 0, 0), layer: 8);
        At<SphereCollider>("nine", new Vector3(0, 0, 4), layer: 9);
        bool found = Physics.Raycast(AlongZ, out var hit, float.PositiveInfinity, mask);
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void IgnoreRaycastDisabledAndInactiveCollidersAreNotHitByDefault()
    {
        At<SphereCollider>("ignored", Vector3.Zero, layer: Physics.IgnoreRaycastLayer);
        var off = At<SphereCollider>("off", new Vector3(0, 0, 2));
        off.Enabled = false;
        var hidden = At<SphereCollider>("hidden", new Vector3(0, 0, 4));
        hidden.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(AlongZ, out _));
        // The full mask brings back just the sphere on the ignored layer: it does not override a
        // disabled collider or an inactive object.
        Assert.Single(Physics.RaycastAll(AlongZ, float.PositiveInfinity, Physics.AllLayers));
    }

    [Fact]
    public void ATurnedAndScaledBoxIsHitOnItsScaledFace()
    {
        var box = At<BoxCollider>("box", Vector3.Zero);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.EulerAngles = new Vector3(0, 90, 0); // its long local z now lies along world x
        Assert.True(Physics.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX), out var hit));
        // Half of the length 4 reaches to x = -2, which is 8 from the start at -10. Along z the
        // box is still 1 thick, hence 9.5 below.
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void ARayStartingInsideAShapeDoesNotHitIt()
    {
        At<SphereCollider>("around", Vector3.Zero).Radius = 2f;
        At<BoxCollider>("box", new Vector3(0, 0, 0.2f));
        // The ray starts inside both shapes, the box spanning z = -0.3 to 0.7, and their far sides
        // do not count as hits either.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void SphereOverlapFindsTouchingShapesOnly()
    {
        At<SphereCollider>("ball", new Vector3(2, 0, 0));       // reach 0.5
        At<BoxCollider>("box", new Vector3(0, 2.4f, 0));        // face at 1.9
        At<SphereCollider>("far", new Vector3(0, 0, 5));
        // The ball's nearest point is at 1.5, within 1.6, while the box needs the larger radius.
        // Names are sorted so that the check does not depend on the order of the results.
        var found = Physics.OverlapSphere(Vector3.Zero, 1.6f).Select(c => c.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "ball" }, found);
        found = Physics.OverlapSphere(Vector3.Zero, 1.95f).Select(c => c.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "ball", "box" }, found);
    }

    [Fact]
    public void ThePhysicsRaycasterHandsWorldObjectsToTheEventSystem()
    {
        Gearwick.Engine.Input.Input.Reset(new Gearwick.Engine.Input.ScriptedInputSource(800, 600));
        Gearwick.Engine.Input.Input.Update();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.SceneObject.AddComponent<PhysicsRaycaster>();
        At<SphereCollider>("ball", Vector3.Zero);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The pointer is at the centre of the 800 x 600 screen, so its ray runs straight from the
        // camera into the ball.
        var data = new PointerEventData(events) { Position = new Vector2(400, 300) };
        var hits = new List<RaycastResult>();
        events.RaycastAll(data, hits);
        Assert.Equal("ball", Assert.Single(hits).SceneObject!.Name);
    }
}
