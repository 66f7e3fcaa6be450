/*
 * Plays animation clips under a stepped game loop and checks what their events deliver to Lua. The
 * constructor resets the facade registry, registers the event manager and defines Lua functions
 * that append to a global table, heard. A test then adds events through the manager or straight
 * onto a clip, plays it, steps frames and compares the joined table with an expected string. The
 * registry and StateSource are static, so Dispose restores them after each test.
 */
using Gearwick.Engine;
using Gearwick.Engine.Animation;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Scene;

[Collection(CoreGlobalState.Name)]
public class AnimationEventTests : IDisposable
{
    readonly SceneWorld world = new();
    readonly AnimationClipEventManager manager;
    readonly AnimationClip clip = new("attack", 1f);

    public AnimationEventTests()
    {
        // The reset precedes AddManager so that the manager fetched below is the one registered
        // here, not one left by an earlier test.
        Facade.ResetRegistry();
        AnimationClipEventManager.StateSource = () => world.Script.State;
        AppFacade.Instance.AddManager<AnimationClipEventManager>(ManagerName.AnimationEvent);
        manager = AppFacade.Instance.GetManager<AnimationClipEventManager>(ManagerName.AnimationEvent)!;
        SetGlobal("mgr", manager);
        SetGlobal("clip", clip);
        // Brocast joins its arguments with commas, so a call with "OnClipEventDirect" and 5 is
        // heard as "OnClipEventDirect,5". table.concat takes strings and numbers only, so a nil or
        // boolean argument would raise an error here.
        world.Script.State.DoString("""
            heard = {}
            function note(s) heard[#heard + 1] = s end
            Event = { Brocast = function(...) note(table.concat({ ... }, ",")) end }
            function OnAnimationEvent(name, value) note("entry " .. name .. " " .. value) end
            """);
    }

    public void Dispose()
    {
        // The delegate reads from world, so it is dropped before world is disposed.
        AnimationClipEventManager.StateSource = null;
        Facade.ResetRegistry();
        world.Dispose();
    }

    void SetGlobal(string name, object value) => world.SetGlobal(name, value);

    /// <summary>
    /// Entries keep their order of arrival, so comparing this string checks order and count as well
    /// as text.
    /// </summary>
    string Heard() => (string)world.Script.State.DoString("return table.concat(heard, ';')")[0]!;

    /// <summary>
    /// The object also becomes a Lua global of the same name, which is how the scripts can say hero
    /// or a.
    /// </summary>
    Animator Animated(string name)
    {
        var go = new SceneObject(name);
        SetGlobal(name, go);
        var animator = go.AddComponent<Animator>();
        animator.playOnAwake = false;
        return animator;
    }

    [Fact]
    public void ALuaCallbackRunsAtItsTimeWithItsTextAndAOnceEventLeavesClipAndTable()
    {
        var animator = Animated("hero");
        world.Script.State.DoString("""
            mgr:AddEvent(hero, clip, function(p) note("hit " .. p) end, 0.3, "left", false)
            mgr:AddEventOnce(hero, clip, function(p) note("once " .. p) end, 0.6, "right")
            """);
        // The test adds no receiver itself; adding an event through the manager put it there.
        Assert.NotNull(animator.SceneObject.GetComponent<AnimationEventReceiver>());

        animator.Play(clip);
        // Twelve steps of 0.1 s run past the end of the 1 s clip, so both 0.3 and 0.6 are crossed.
        SceneWorld.Frames(12, 0.1f);
        Assert.Equal("hit left;once right", Heard());
        Assert.Single(clip.Events);
        Assert.Equal(1, manager.Count);

        animator.Play(clip);
        SceneWorld.Frames(12, 0.1f);
        Assert.Equal("hit left;once right;hit left", Heard());
    }

    [Fact]
    public void DistinctCallbacksNeverShareAKeyAndEachSharedClipDeliveryCallsOnce()
    {
        var a = Animated("a");
        var b = Animated("b");
        world.Script.State.DoString("""
            mgr:AddEvent(a, clip, function(p) note("one " .. p) end, 0.2, "x", false)
            mgr:AddEvent(b, clip, function(p) note("two " .. p) end, 0.4, "y", false)
            """);
        // Both events sit on one clip, so their integer keys are what tells the two callbacks
        // apart.
        Assert.NotEqual(clip.Events[0].intParameter, clip.Events[1].intParameter);
        a.Play(clip);
        b.Play(clip);
        SceneWorld.Frames(6, 0.1f);
        // Two animators play a clip with two events, which makes four entries. They are sorted
        // because the order between the objects is not part of the check.
        Assert.Equal(new[] { "one x", "one x", "two y", "two y" }, Heard().Split(';').Order());
    }

    [Fact]
    public void AddingACallbackTwiceIsRefusedAndRemovingAStrangerChangesNothing()
    {
        Animated("hero");
        var other = new AnimationClip("other", 1f);
        SetGlobal("other", other);
        // Repeating a function on the same clip is refused with a logged error and the script goes
        // on, whereas binding it to a second clip raises, hence the pcall.
        var result = world.Script.State.DoString("""
            local f = function() end
            mgr:AddEvent(hero, clip, f, 0.5, "p", false)
            mgr:AddEvent(hero, clip, f, 0.7, "p", false)
            local ok, err = pcall(function() mgr:AddEvent(hero, other, f, 0.1, "q", false) end)
            mgr:RemoveEvent(clip, function() end)
            return ok, tostring(err)
            """);

        Assert.Equal(false, result[0]);
        Assert.Contains("already bound", (string)result[1]!);
        Assert.Single(clip.Events);
        Assert.Empty(other.Events);
        Assert.Contains(world.Script.Errors, e => e.StartsWith("重复添加事件 clip = attack time = 0.7 p = p"));

        // A nil callback is accepted and removes nothing.
        world.Script.State.DoString("mgr:RemoveEvent(clip, nil)");
        Assert.Single(clip.Events);
    }

    [Fact]
    public void AuthoredEventsReachLuaThroughTheReceiverTheEntryAndTheCallbackComponent()
    {
        var animator = Animated("monster");
        var go = animator.SceneObject;
        go.AddComponent<AnimationEventReceiver>();
        go.AddComponent<AnimationEventEntry>();
        var callback = go.AddComponent<AnimationEventCallback>();
        SetGlobal("cb", callback);
        world.Script.State.DoString("""
            cb:SetStringSignalAction(function(s) note("string " .. s) end)
            cb:SetInterSignalAction(function(i) note("int " .. i) end)
            """);
        // The times rise from 0.1 to 0.6, so the expected string lists the events in the order
        // added; eight steps reach 0.8 s.
        var authored = new AnimationClip("authored", 1f);
        authored.AddEvent(new AnimationEvent("AnimationEventDispatcher", 0.1f, 0, "hit"));
        authored.AddEvent(new AnimationEvent("OnAnimationEvent", 0.2f, 0, "roar"));
        authored.AddEvent(new AnimationEvent("AnimationEventDirect", 0.3f, 5));
        authored.AddEvent(new AnimationEvent("OnStringEvent", 0.4f, 0, "s"));
        authored.AddEvent(new AnimationEvent("OnInterEvent", 0.5f, 9));
        authored.AddEvent(new AnimationEvent("Dispatch", 0.6f, 0, "OnBoom"));

        animator.Play(authored);
        SceneWorld.Frames(8, 0.1f);

        Assert.Equal($"AnimationEventDispatcher,hit,{go.InstanceId};entry monster roar;OnClipEventDirect,5;string s;int 9;OnBoom", Heard());
        Assert.Contains("OnAnimationEvent is called with: roar", world.Script.Lines(LogType.Log));
    }
}
