/*
 * Runs CustomEmitter under a stepped game loop and checks where its copies sit, how many it sends
 * and when they return to their pools. The Emitter helper configures and activates an emitter; the
 * tests then watch it through onEmitObject, the copies' anchored positions and the pool's spare
 * count. Time moves only with the steps, so the expected counts depend on the step length as well
 * as on the emitter's settings.
 */
using System.Numerics;
using GameApp.Emitter;
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Scene;

[Collection(CoreGlobalState.Name)]
public class EmitterTests : IDisposable
{
    readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    static CustomEmitter Emitter(Action<CustomEmitter> setUp, params SceneObject[] templates)
    {
        var go = SceneObject.CreateWithRect("emitter");
        // The object stays inactive until the templates and settings are in, so an emitter with
        // playOnAwake does not start with an empty list or default values.
        go.SetActive(false);
        var emitter = go.AddComponent<CustomEmitter>();
        emitter.emitObjects.AddRange(templates);
        setUp(emitter);
        go.SetActive(true);
        return emitter;
    }

    [Fact]
    public void CopiesTravelFromTheInnerToTheOuterCircleAndGoBackAfterTheirLife()
    {
        var emitted = new List<(SceneObject Copy, float Time)>();
        var emitter = Emitter(e =>
        {
            // The slide covers 60 - 10 = 50 units at speed 100, so it takes 0.5 s and ends before
            // the 0.6 s life does.
            e.generateSpeed = 4; e.duration = 1; e.life = 0.6f; e.speed = 100;
            e.innerRadius = 10; e.outterRadius = 60; e.playOnAwake = true;
            e.onEmitObject = c => emitted.Add((c, Time.GameTime));
        }, SceneObject.CreateWithRect("dot"));

        var first = new List<Vector2>();
        // The limit of 30 steps keeps the loop finite if nothing is emitted; indexing the empty
        // list then fails the test.
        for (int i = 0; i < 30 && emitted.Count == 0; i++) GameLoop.Step(0.05f);
        var copy = emitted[0].Copy.RectTransform!;
        Assert.Same(emitter.Transform, copy.Parent);
        // Checked in the frame of emission, before the copy has moved off the inner circle. Only
        // the distance is compared, so the direction is free.
        Assert.Equal(10f, copy.AnchoredPosition.Length(), 3);
        SceneWorld.Frames(12, 0.05f); // 0.6 s: the 0.5 s slide is over
        Assert.Equal(60f, copy.AnchoredPosition.Length(), 3);

        SceneWorld.Frames(2, 0.05f);
        Assert.NotSame(emitter.Transform, copy.Parent); // back under its pool after 0.6 s
        Assert.Equal(CustomEmitter.Status.Stop, emitter.status);
        // 0.25 s gaps, at most one a frame, over one second of run.
        Assert.InRange(emitted.Count, 3, 4);
    }

    [Fact]
    public void AFastRateEmitsOneCopyPerFrame()
    {
        int count = 0;
        // A rate of 100 means a gap of 0.01 s, which would fit five copies into a 0.05 s frame;
        // the count of 5 after five frames shows the limit of one per frame. The 0.25 s run stays
        // inside the duration.
        Emitter(e => { e.generateSpeed = 100; e.duration = 0.5f; e.playOnAwake = true; e.onEmitObject = _ => count++; },
            SceneObject.CreateWithRect("dot"));
        SceneWorld.Frames(5, 0.05f);
        Assert.Equal(5, count);
    }

    [Fact]
    public void ReversedCopiesStartOnTheOuterCircleAndEqualRadiiTakeNoTime()
    {
        var copies = new List<SceneObject>();
        Emitter(e =>
        {
            // With both radii at 20 there is no distance to travel, so the copy must be at 20 in
            // its first frame and still there in the next.
            e.generateSpeed = 100; e.isReverse = true; e.innerRadius = 20; e.outterRadius = 20;
            e.playOnAwake = true; e.onEmitObject = copies.Add;
        }, SceneObject.CreateWithRect("dot"));
        GameLoop.Step(0.05f);
        Assert.Equal(20f, copies[0].RectTransform!.AnchoredPosition.Length(), 3);
        GameLoop.Step(0.05f);
        Assert.Equal(20f, copies[0].RectTransform!.AnchoredPosition.Length(), 3);
    }

    [Fact]
    public void SameNamedTemplatesFromDifferentParentsKeepTheirOwnPools()
    {
        // Both templates are called "dot", so pools keyed by that name alone would mix their
        // copies. The Marker on red tells them apart.
        var red = SceneObject.CreateWithRect("dot");
        red.AddComponent<Marker>();
        var blue = SceneObject.CreateWithRect("dot");
        var emitted = new List<SceneObject>();
        Emitter(e => { e.generateSpeed = 100; e.duration = 5; e.life = 0.1f; e.playOnAwake = true; e.onEmitObject = emitted.Add; },
            red, blue);

        // Sixty frames make 3 s against a life of 0.1 s, so copies go through the pools many
        // times.
        SceneWorld.Frames(60, 0.05f);

        Assert.Contains(emitted, c => c.GetComponent<Marker>() is not null);
        Assert.Contains(emitted, c => c.GetComponent<Marker>() is null);
        Assert.NotEqual(CustomEmitter.PoolNameOf(red), CustomEmitter.PoolNameOf(blue));
    }

    [Fact]
    public void PauseKeepsTheRunTimeAndAnEmptyListWarns()
    {
        int count = 0;
        var emitter = Emitter(e => { e.generateSpeed = 100; e.duration = 0.3f; e.onEmitObject = _ => count++; }, SceneObject.CreateWithRect("dot"));
        emitter.StartEmit();
        SceneWorld.Frames(2, 0.1f);
        // The five paused frames add neither copies nor run time.
        emitter.PauseEmit();
        SceneWorld.Frames(5, 0.1f);
        Assert.Equal(2, count);
        emitter.StartEmit();
        SceneWorld.Frames(5, 0.1f);
        Assert.Equal(4, count); // 0.2 + 0.2 s > 0.3 s: stopped in its fourth frame
        // With no templates the warning comes while the emitter is being set up, before any
        // further frame.
        Emitter(_ => { });
        Assert.Contains("emit list null", world.Warnings);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void AnEmitterTakenOutOfPlayPutsItsCopiesBackInThePoolAtOnce(string how)
    {
        var template = SceneObject.CreateWithRect("spark");
        var emitted = new List<SceneObject>();
        // A life of 5 s far outlasts the 0.3 s run, so no copy returns by itself and the spares
        // counted later come from the emitter leaving play.
        var emitter = Emitter(e => { e.generateSpeed = 100; e.duration = 10; e.life = 5; e.playOnAwake = true; e.onEmitObject = emitted.Add; },
            template);
        SceneWorld.Frames(6, 0.05f);
        // Create with a name already in use returns the existing pool, which gives the test the
        // emitter's own pool.
        var pool = GameApp.Pool.Pool.Create(CustomEmitter.PoolNameOf(template), template);
        Assert.Equal(6, emitter.Transform.ChildCount);
        Assert.Equal(0, pool.SpareCount);

        switch (how)
        {
            case "hide": emitter.SceneObject.SetActive(false); break;
            case "disable": emitter.Enabled = false; break;
            case "destroy": EngineObject.DestroyImmediate(emitter); break;
        }

        Assert.Equal(6, pool.SpareCount);
        Assert.Equal(0, emitter.Transform.ChildCount);
        // A destroyed component cannot be started again, so this case ends here.
        if (how == "destroy") return;
        // Back in play, it sends the same copies again: the pool stays at its high-water mark.
        emitter.SceneObject.SetActive(true);
        // Each case switched off just one of the two flags; setting both restores either.
        emitter.Enabled = true;
        emitter.StartEmit();
        SceneWorld.Frames(6, 0.05f);
        // Both runs add to emitted, so six distinct objects mean the second run reused the copies
        // of the first.
        Assert.Equal(6, emitted.Distinct().Count());
        Assert.Equal(6, emitter.SentCount);
    }

    sealed class Marker : Component { }
}
