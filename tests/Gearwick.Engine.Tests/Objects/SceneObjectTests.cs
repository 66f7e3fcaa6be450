/*
 * Checks the life of scene objects: deferred and immediate destruction, active state, component
 * and name lookups, tags, layers and the swap of a plain transform for a rectangle one. The tests
 * build small hierarchies through Transform.SetParent and then query them. Destroy takes effect
 * only during a later GameLoop.Step, so tests that use it must step before they check the result,
 * while DestroyImmediate needs no step.
 */
using System.Numerics;

namespace Gearwick.Engine.Tests;

/// <summary>
/// Lets the lookup tests search by an interface that is not itself a component type.
/// </summary>
public interface IMarker { }

public class MarkedBehaviour : Behaviour, IMarker { }

public class OtherBehaviour : Behaviour { }

public class SceneObjectTests : EngineTestBase
{
    [Fact]
    public void DestroyedObjectsCountAsNullAndLeaveTheirScene()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var b = child.AddComponent<OtherBehaviour>();

        // Only the parent is destroyed, yet its child and the child's component go with it. The
        // managed references stay non-null, so Alive is what tells a destroyed object from a
        // living one.
        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive); // deferred to the end of the frame
        GameLoop.Step(0.016f);

        Assert.False(EngineObject.Alive(parent));
        Assert.False(EngineObject.Alive(child));
        Assert.False(EngineObject.Alive(b));
        Assert.False(EngineObject.Alive(null));
        Assert.Equal("null", parent.ToString());
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
        Assert.Null(SceneObject.Find("child"));
    }

    [Fact]
    public void DestroyAfterDelayWaitsForScaledTime()
    {
        var o = new SceneObject("timed");
        // After the first step 0.05 s have passed, short of the 0.1 s delay. The second brings the
        // total to 0.11, and the object goes within that same step.
        EngineObject.Destroy(o, 0.1f);
        GameLoop.Step(0.05f);
        Assert.True(o.IsAlive);
        GameLoop.Step(0.06f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void ActiveInHierarchyFollowsParents()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        // A parent's state does not alter the child's own flag, so detaching the child makes it
        // active again without another SetActive call.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void ComponentLookups()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var hidden = new SceneObject("hidden");
        child.Transform.SetParent(root.Transform);
        hidden.Transform.SetParent(child.Transform);
        var marked = child.AddComponent<MarkedBehaviour>();
        var deep = hidden.AddComponent<MarkedBehaviour>();
        // Turning this object off hides its component from searches that leave includeInactive at
        // its default. That is why the same search returns one result and then two.
        hidden.SetActive(false);

        Assert.Null(root.GetComponent<IMarker>());
        Assert.Same(marked, root.GetComponentInChildren<IMarker>());
        Assert.Equal(new[] { marked }, root.GetComponentsInChildren<MarkedBehaviour>());
        Assert.Equal(new[] { marked, deep }, root.GetComponentsInChildren<MarkedBehaviour>(includeInactive: true));
        Assert.Same(marked, child.GetOrAddComponent<MarkedBehaviour>());
        // A lookup by base class also finds derived components, whereas IsExactly below accepts
        // only the concrete type.
        Assert.Same(marked, child.GetComponent(typeof(Behaviour)));
        Assert.True(marked.DerivesFrom(typeof(Behaviour)));
        Assert.False(marked.IsExactly(typeof(Behaviour)));
        Assert.Same(marked, SceneObject.FindComponent<MarkedBehaviour>());
        Assert.Equal(2, SceneObject.FindComponents<MarkedBehaviour>(includeInactive: true).Length);

        EngineObject.DestroyImmediate(marked);
        Assert.Null(child.GetComponent<MarkedBehaviour>());
        Assert.Single(child.GetComponents<Component>()); // only the transform
    }

    /// <summary>
    /// A bare name matches at any depth, and a path may begin at any object, as "child/leaf" does.
    /// A leading slash ties the path to a scene root, so "/child" fails because child has a parent.
    /// Inactive objects are not found, which gives null for "off".
    /// </summary>
    [Theory]
    [InlineData("child", "child")]
    [InlineData("root/child/leaf", "leaf")]
    [InlineData("/root/child", "child")]
    [InlineData("child/leaf", "leaf")]
    [InlineData("/child", null)]
    [InlineData("root/missing", null)]
    [InlineData("off", null)]
    public void FindByNameAndPath(string query, string? expected)
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var leaf = new SceneObject("leaf");
        var off = new SceneObject("off");
        child.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(child.Transform);
        off.SetActive(false);
        Assert.Equal(expected, SceneObject.Find(query)?.Name);
    }

    [Fact]
    public void TagsAndLayers()
    {
        var a = new SceneObject("a") { Tag = "Player" };
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        Assert.Same(a, SceneObject.FindWithTag("Player"));
        // Tags are not inherited: the child keeps the default although its parent is tagged.
        Assert.Equal("Untagged", b.Tag);

        a.SetLayerRecursively(Layers.NameToLayer("UI"));
        Assert.Equal(5, b.Layer);
        // An unknown layer name gives -1 rather than an exception, while assigning layer 32
        // throws.
        Assert.Equal(-1, Layers.NameToLayer("nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
    }

    [Fact]
    public void AddingARectTransformReplacesThePlainOneInPlace()
    {
        var parent = new SceneObject("p");
        var o = new SceneObject("o");
        var kid = new SceneObject("k");
        o.Transform.SetParent(parent.Transform, false);
        kid.Transform.SetParent(o.Transform, false);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);

        // An object has one transform, so the new one takes over the old one's parent, child,
        // sibling slot and local position, each checked below.
        o.AddComponent<RectTransform>();

        var rect = Assert.IsType<RectTransform>(o.Transform);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, kid.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Assert.Equal(new Vector3(1, 2, 3), rect.LocalPosition);
    }
}
