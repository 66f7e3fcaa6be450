/*
 * Tests how a Lua-backed panel connects UI controls to Lua functions and lets go of them again.
 * Recorder makes a Lua function that writes its label and argument into the global list "calls",
 * and Calls reads that list back as one string. A test binds such functions with AddClick,
 * operates the control through its C# members, and compares the string. Listener counts and
 * IsDisposed show whether the binding and its Lua reference are really gone.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public class LuaBehaviourClickTests : IDisposable
{
    readonly ScriptWorld world = new();
    readonly LuaBehaviour panel;

    public LuaBehaviourClickTests()
    {
        world.State.DoString("calls = {} function note(s) calls[#calls + 1] = s end");
        // M is a global, so the recorder can compare the self it receives with the panel's own
        // table.
        world.Script("panel", "M = { args = {} } return M");
        panel = world.Bind("panel", "panel");
    }

    public void Dispose() => world.Dispose();

    string Calls() => (string)world.State.DoString("return table.concat(calls, ',')")[0]!;

    /// <summary>
    /// The entry is the label, then "!self" if the first argument is not the panel's table, then
    /// the value. A vector is written as x/y, so (0.25, 0.5) gives "f0.25/0.5", and a button, which
    /// passes no value, gives "fnil".
    /// </summary>
    LuaFunction Recorder(string label) =>
        world.Function($"function(self, v) note('{label}' .. (self == M and '' or '!self') .. (type(v) == 'table' and (v.x .. '/' .. v.y) or tostring(v))) end");

    static SceneObject Control(string name, Action<SceneObject> add)
    {
        var go = new SceneObject(name);
        add(go);
        return go;
    }

    /// <summary>
    /// The input row has two entries because each typed character reports the whole text so far,
    /// "a" and then "ab".
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "button", "fnil" },
        { "toggle", "ftrue" },
        { "dropdown", "f2" },
        { "input", "fa,fab" },
        { "slider", "f0.5" },
        { "scroll", "f0.25/0.5" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachControlKindCallsTheFunctionWithTheTableAndItsValue(string kind, string expected)
    {
        var go = new SceneObject(kind);
        switch (kind)
        {
            case "button": go.AddComponent<Button>(); break;
            case "toggle": go.AddComponent<Toggle>(); break;
            // Three options make 2 a valid choice, since dropdown values count from 0.
            case "dropdown": go.AddComponent<Dropdown>().AddOptions(["a", "b", "c"]); break;
            case "input": go.AddComponent<InputField>(); break;
            case "slider": go.AddComponent<Slider>(); break;
            default: go.AddComponent<ScrollRect>(); break;
        }
        // The control has to be on the object before this call, which picks the event to listen to
        // from the component it finds.
        panel.AddClick(go, Recorder("f"));
        switch (kind)
        {
            case "button": go.GetComponent<Button>()!.Press(); break;
            case "toggle": go.GetComponent<Toggle>()!.IsOn = true; break;
            case "dropdown": go.GetComponent<Dropdown>()!.Value = 2; break;
            case "input": go.GetComponent<InputField>()!.Type("a"); go.GetComponent<InputField>()!.Type("b"); break;
            case "slider": go.GetComponent<Slider>()!.Value = 0.5f; break;
            // Raises the event directly, so the case needs no scroll layout or dragging.
            default: go.GetComponent<ScrollRect>()!.OnValueChanged.Invoke(new Vector2(0.25f, 0.5f)); break;
        }

        Assert.Equal(expected, Calls());
    }

    [Fact]
    public void AButtonWinsOverAToggleOnTheSameObject()
    {
        // The toggle is added first, so the button's precedence cannot come from component order.
        // The toggle is switched before the press, and a call from it would stand ahead of "fnil".
        var go = Control("both", g => { g.AddComponent<Toggle>(); g.AddComponent<Button>(); });
        panel.AddClick(go, Recorder("f"));

        go.GetComponent<Toggle>()!.IsOn = true;
        go.GetComponent<Button>()!.Press();

        Assert.Equal("fnil", Calls());
        Assert.Equal(0, go.GetComponent<Toggle>()!.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void ASecondBindingOnTheSameObjectReleasesTheFirst()
    {
        var button = Control("ok", g => g.AddComponent<Button>()).GetComponent<Button>()!;
        var first = Recorder("first");
        // first is kept in a variable so its disposal can be checked. Without the release, one
        // press would run both functions and the Lua reference would stay held.
        panel.AddClick(button.SceneObject, first);
        panel.AddClick(button.SceneObject, Recorder("second"));

        button.Press();

        Assert.Equal("secondnil", Calls());
        Assert.True(first.IsDisposed);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void RemovingReleasesTheFunctionAndTheControlStopsCallingIt()
    {
        var slider = Control("volume", g => g.AddComponent<Slider>()).GetComponent<Slider>()!;
        var function = Recorder("f");
        panel.AddClick(slider.SceneObject, function);

        panel.RemoveClick(slider.SceneObject);
        // The value really changes here, so the empty record comes from the removed binding and
        // not from an unchanged slider.
        slider.Value = 0.75f;

        Assert.Equal("", Calls());
        Assert.True(function.IsDisposed);
    }

    [Fact]
    public void TwoControlsWithOneNameAreReleasedTogether()
    {
        // Bindings are found by object name, not by object. Removing through b therefore also
        // drops a's, although the two are different objects with different controls.
        var a = Control("same", g => g.AddComponent<Button>()).GetComponent<Button>()!;
        var b = Control("same", g => g.AddComponent<Toggle>()).GetComponent<Toggle>()!;
        panel.AddClick(a.SceneObject, Recorder("a"));
        panel.AddClick(b.SceneObject, Recorder("b"));
        a.Press();
        b.IsOn = true;

        panel.RemoveClick(b.SceneObject);
        // Both controls are operated again after the removal. The record keeps only the two
        // entries from before it.
        a.Press();
        b.IsOn = false;

        Assert.Equal("anil,btrue", Calls());
    }

    [Fact]
    public void MissingArgumentsChangeNothing()
    {
        var button = Control("ok", g => g.AddComponent<Button>()).GetComponent<Button>()!;
        // A null function or a null object makes the call do nothing, so the button gets no
        // listener and no exception is thrown.
        panel.AddClick(button.SceneObject, null);
        panel.AddClick(null, Recorder("f"));
        panel.RemoveClick(null);

        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void TeardownStripsTheButtonsBelowTheComponent()
    {
        // The button sits on a child, so teardown has to search below the panel. It carries three
        // kinds of listener: a saved one, a plain C# one, and one bound through AddClick.
        var child = new SceneObject("child");
        child.Transform.SetParent(panel.Transform);
        var button = child.AddComponent<Button>();
        button.OnClick.Saved.Listeners.Add(new PersistentListener { Enabled = true, MethodName = "Press" });
        button.OnClick.AddListener(() => world.State.DoString("note('plain')"));
        panel.AddClick(child, Recorder("f"));
        // Taken before the teardown, so the check looks at the same listener object even if the
        // list is emptied.
        var saved = button.OnClick.Saved.Listeners[0];

        // Clears more than the panel's own bindings: the plain listener goes as well, and the
        // saved one is switched off.
        panel.ClearActionRef();

        Assert.False(saved.Enabled);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
