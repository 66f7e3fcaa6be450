/*
 * Checks the named pools of scene objects through their static calls, from C# and in one test from
 * Lua. Spare copies are children of an inactive holder named after the pool; Fetch hands one out,
 * the user re-parents it, and recycling brings it back. Tests follow a copy by its parent, the
 * spare count and object identity.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;
using ScenePool = GameApp.Pool.Pool;

namespace Gearwick.Tests.Scene;

[Collection(CoreGlobalState.Name)]
public class PoolTests : IDisposable
{
    readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void CreateLeavesInactiveSparesThatFetchHandsOutUntilAFreshCopyIsMade()
    {
        var template = new SceneObject("spark");
        var pool = ScenePool.Create("sparks", template, 3);
        var holder = ScenePool.Instance.Transform.Find("sparks")!.SceneObject;
        Assert.False(holder.ActiveSelf);
        Assert.Equal(3, holder.Transform.ChildCount);
        // Create moves the template itself under the object named Host, away from the spares.
        Assert.Equal("Host", template.Transform.Parent!.Name);

        var user = new SceneObject("user");
        var fetched = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var copy = ScenePool.Fetch("sparks")!;
            Assert.Same(copy, ScenePool.Fetch("sparks")); // not detached until re-parented
            // Re-parenting is what takes the copy out of the holder; without it the three rounds
            // would yield one object.
            copy.Transform.SetParent(user.Transform);
            fetched.Add(copy);
        }
        var fresh = ScenePool.Fetch("sparks")!;

        Assert.Equal(3, fetched.Distinct().Count());
        Assert.Null(fresh.Transform.Parent);
        // A name in use returns the existing pool and ignores the new template and count: the
        // holder stays empty instead of gaining five spares.
        Assert.Same(pool, ScenePool.Create("sparks", new SceneObject("other"), 5));
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Null(ScenePool.Fetch("nothing"));
    }

    [Fact]
    public void ThePoolObjectIsFarAwayAndSurvivesSceneLoads()
    {
        ScenePool.Create("p", new SceneObject("t"));
        var root = SceneObject.Find("/_Pool")!;
        Assert.True(root.SurvivesSceneLoad);
        Assert.Equal(-89757f, root.Transform.Position.X);
        // Host is inactive, so templates kept under it are not active in the scene.
        Assert.False(root.Transform.Find("Host")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RecyclingReachesTheLuaBoundComponentOncePerRecycleFromTheLuaApi()
    {
        world.Script.Script("item", "recycled = 0 return { OnRecycle = function() recycled = recycled + 1 end }");
        var template = world.Script.Bind("item", "item").SceneObject;
        world.SetGlobal("template", template);

        // The pool starts with no spares, so a is a new copy and b must be that same copy after
        // recycling. rawequal compares identity without metamethods.
        world.Script.State.DoString("""
            local Pool = GameApp.Pool.Pool
            Pool.Create("items", template, 0)
            local a = Pool.Fetch("items")
            Pool.Recycle("items", a)
            local b = Pool.Fetch("items")
            same = rawequal(a, b)
            Pool.Recycle("items", b)
            has = Pool.HasPool("items")
            Pool.Destroy("items")
            gone = not Pool.HasPool("items")
            """);

        Assert.Equal(true, world.Script.Global("same"));
        // Two recycles are expected as 2.0 because the Lua number arrives as a double.
        Assert.Equal(2.0, world.Script.Global("recycled"));
        Assert.Equal(true, world.Script.Global("has"));
        Assert.Equal(true, world.Script.Global("gone"));
        Assert.Empty(world.Script.Errors);
    }

    [Fact]
    public void RecycleChildsTakesBackEveryChildAndDestroyLeavesCopiesInUse()
    {
        var template = new SceneObject("t");
        var pool = ScenePool.Create("p", template);
        var parent = new SceneObject("parent");
        // This copy is not put under parent, so RecycleChilds passes it by and it is still in use
        // when the pool is destroyed.
        var inUse = pool.Fetch()!;
        for (int i = 0; i < 3; i++) pool.Fetch()!.Transform.SetParent(parent.Transform);

        pool.RecycleChilds(parent.Transform);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(3, pool.SpareCount);

        ScenePool.Destroy("p");
        // A frame runs before the check so that a destruction put off until later would show as
        // well.
        Gearwick.Engine.GameLoop.Step(0.01f);
        Assert.False(ScenePool.HasPool("p"));
        Assert.True(inUse.IsAlive);
    }
}
