/*
 * Checks the transform helpers from Lua and from C#, on small object trees built in each test.
 * ScriptTestHost supplies a fresh engine world and a Lua state with the helpers bound, and puts
 * things back on Dispose. The first test calls the extensions as Lua methods; the others call
 * TransformUtility, the rectangle extensions and Util directly and then read the objects' state.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class TransformExTests : IDisposable
{
    readonly ScriptTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rotations leave small float errors, so vectors count as equal within 0.0001.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void ExtensionsAreMethodsOfTransformsInLua()
    {
        // Layer 5 and the child's odd position and scale are set so that a change made by AddChild
        // can be seen.
        var parent = new SceneObject("parent") { Layer = 5 };
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        child.Transform.Position = new Vector3(3, 4, 5);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        host.Lua.DoString("function keep(p, c) parent, child = p, c end");
        host.Lua.GetFunction("keep")!.Call(parent.Transform, child.Transform);

        // Besides setting the parent, this clears the child's local position, sets its scale to 1
        // and passes layer 5 down as far as the grandchild.
        host.Lua.DoString("parent:AddChild(child, true)");
        Assert.Same(parent.Transform, child.Transform.Parent);
        Near(Vector3.Zero, child.Transform.LocalPosition);
        Near(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(5, grandchild.Layer);

        host.Lua.DoString("child:SetRotation(0, 90, 0)");
        // A quarter turn about y takes the right vector from (1, 0, 0) to (0, 0, -1).
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        // Hiding sets the scale to zero and leaves the object active; Reset below brings the scale
        // back to 1.
        host.Lua.DoString("child:SetVisible(false)");
        Near(Vector3.Zero, child.Transform.LocalScale);
        Assert.True(child.ActiveSelf);
        host.Lua.DoString("child:Reset() child:SetActive(false)");
        Near(Vector3.One, child.Transform.LocalScale);
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void TreeWalksSeeActiveObjectsOnly()
    {
        var root = new SceneObject("root");
        var active = new SceneObject("leaf");
        var hidden = new SceneObject("hidden");
        active.Transform.SetParent(root.Transform);
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);

        // The search includes the object it starts from, and it passes over inactive ones, as does
        // the layer change, which leaves "hidden" on 0.
        Assert.Same(root, TransformUtility.GetChildTransformByName(root, "root"));
        Assert.Same(active, TransformUtility.GetChildTransformByName(root, "leaf"));
        Assert.Null(TransformUtility.GetChildTransformByName(root, "hidden"));
        TransformUtility.SetLayerRecursive(root, 7);
        Assert.Equal((7, 7, 0), (root.Layer, active.Layer, hidden.Layer));
        Assert.False(TransformUtility.IsSceneObjectDestroyed(root));
        EngineObject.DestroyImmediate(root);
        Assert.True(TransformUtility.IsSceneObjectDestroyed(root));
        // Destroying the root takes its children with it.
        Assert.True(TransformUtility.IsTransformtDestroyed(active.Transform));
        Assert.Empty(TransformUtility.GetAllRenderers(null));
    }

    [Fact]
    public void RectanglesReparentAndMeasureInCanvasUnits()
    {
        var canvas = SceneObject.CreateWithRect("canvas").RectTransform!;
        canvas.SizeDelta = new Vector2(800, 600);
        // The scale of 2 must not show in the results, since GetRect measures in the canvas's own
        // units.
        canvas.LocalScale = new Vector3(2, 2, 2);
        var panel = SceneObject.CreateWithRect("panel").RectTransform!;
        panel.SizeDelta = new Vector2(100, 50);

        panel.SetParentCenter(canvas);
        // Centred, the panel starts at x = (800 - 100) / 2 = 350 and y = (600 - 50) / 2 = 275.
        Assert.Equal(new Rect(350, 275, 100, 50), panel.GetRect(canvas));

        panel.SetParentFull(canvas);
        // Anchors at opposite corners with zero offsets make the panel as large as its parent,
        // whatever its earlier size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (panel.AnchorMin, panel.AnchorMax, panel.OffsetMin, panel.OffsetMax));
        Assert.Equal(new Rect(0, 0, 800, 600), panel.GetRect(canvas));
    }

    [Fact]
    public void SceneHelpersFindAndClearChildren()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(a.Transform);
        // Child follows a path down from the object, while Peer looks among the children of the
        // object's parent; the root has no parent, so its result is null.
        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Same(c, Util.Peer(b, "c"));
        Assert.Same(b, Util.Peer(c.Transform, "b"));
        Assert.Null(Util.Child(root.Transform, "missing"));
        Assert.Null(Util.Peer(root, "a"));
        Assert.True(Util.IsNull(null));
        Util.ClearChild(root.Transform);
        // The check comes after a frame step, which lets the destruction take effect. "a" still
        // refers to a C# object, but IsNull treats a destroyed engine object as null.
        Gearwick.Engine.GameLoop.Step(0.02f);
        Assert.True(Util.IsNull(a));
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
