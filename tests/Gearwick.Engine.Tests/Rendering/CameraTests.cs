/*
 * Checks the camera's mapping between world and screen, the choice of Camera.Main and the aspect
 * ratio. The constructor sets up a scripted 800 x 600 screen, and Make places a camera. Screen
 * points are in pixels with y upwards, and their z is the distance in front of the camera, which
 * lets ScreenToWorldPoint undo WorldToScreenPoint.
 */
using System.Numerics;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Engine.Tests.Rendering;

public class CameraTests : EngineTestBase
{
    public CameraTests()
    {
        In.Reset(new ScriptedInputSource(800, 600));
        In.Update();
    }

    public override void Dispose()
    {
        base.Dispose();
        // The input source is static, so a default one replaces the 800 x 600 screen for whatever
        // runs next.
        In.Reset(new ScriptedInputSource());
    }

    static Camera Make(bool orthographic, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Point_straight_ahead_lands_in_the_middle_of_the_screen(bool orthographic)
    {
        var c = Make(orthographic, new Vector3(0, 0, -10), Vector3.Zero);
        var s = c.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400, s.X, 0.01);
        Assert.Equal(300, s.Y, 0.01);
        Assert.Equal(10, s.Z, 0.001);
    }

    [Fact]
    public void Right_and_up_in_the_world_are_right_and_up_on_screen()
    {
        var c = Make(false, new Vector3(0, 0, -10), Vector3.Zero);
        var s = c.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(s.X > 400 && s.Y > 300);
        // A vertical field of view of 60 degrees: the top edge at distance 10 is tan(30°) * 10 above the centre.
        var top = c.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 0));
        // About 5.77 units up is half the view height at that distance, so the point lands 300
        // pixels above the centre.
        Assert.Equal(600, top.Y, 0.1);
    }

    /// <summary>
    /// The last row looks straight down: turning 90 degrees about x takes the forward axis from +z
    /// to -y.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RayCases => new()
    {
        { false, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(2, -1, 3) },
        { false, new Vector3(3, 4, 5), new Vector3(30, 200, 0), new Vector3(1, 2, -4) },
        { true, new Vector3(0, 5, 0), new Vector3(90, 0, 0), new Vector3(1.5f, 0, -2) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_through_a_points_screen_position_passes_through_the_point(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        var c = Make(ortho, position, euler);
        var screen = c.WorldToScreenPoint(world);
        var ray = c.ScreenPointToRay(screen);
        // Splits the offset into a part along the ray and a rest. With a direction of unit length,
        // the size of the rest is the distance of the point from the ray, and a positive part
        // means the point is in front.
        var toPoint = world - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0);
        Assert.True((toPoint - ray.Direction * along).Length() < 1e-3f);
        var back = c.ScreenToWorldPoint(screen);
        Assert.True((back - world).Length() < 1e-2f, $"{back} vs {world}");
    }

    [Fact]
    public void Main_camera_is_the_set_one_else_the_first_tagged_one()
    {
        var plain = Make(false, Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.Main);
        var tagged = Make(false, Vector3.Zero, Vector3.Zero);
        tagged.SceneObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);
        Camera.Main = plain;
        Assert.Same(plain, Camera.Main);
        // A set camera that is disabled is passed over, and the lookup falls back to the tagged
        // one.
        plain.Enabled = false;
        Assert.Same(tagged, Camera.Main);
        // The set camera is static state, so it is cleared again.
        Camera.Main = null;
    }

    [Fact]
    public void Aspect_follows_the_viewport_until_set()
    {
        var c = Make(false, Vector3.Zero, Vector3.Zero);
        Assert.Equal(800f / 600f, c.Aspect, 0.0001);
        // Half of 800 leaves a viewport of 400 x 600. The aspect set below then wins over it until
        // ResetAspect.
        c.Rect = new Rect(0, 0, 0.5f, 1);
        Assert.Equal(400f / 600f, c.Aspect, 0.0001);
        c.Aspect = 2;
        Assert.Equal(2, c.Aspect);
        c.ResetAspect();
        Assert.Equal(400f / 600f, c.Aspect, 0.0001);
    }
}
