/*
 * Checks that a PersistentListenerList finds methods by name and calls them with the right
 * argument. ListenerTarget writes each call to its own list, so a test can compare exactly what
 * ran and with which value. Listeners are added first and then run together by Invoke, and
 * failures are read from the Reported list of the base class.
 */
namespace Gearwick.Engine.Tests;

public sealed class ListenerTarget : Behaviour
{
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("ping");
    /// <summary>
    /// This overload shares its name with the one above, so the listener's argument kind has to
    /// decide which is called.
    /// </summary>
    public void Ping(int n) => Calls.Add("int " + n);
    public void Take(float f) => Calls.Add("float " + f);
    public void Say(string s) => Calls.Add("string " + s);
    public void Switch(bool b) => Calls.Add("bool " + b);
    public void Point(EngineObject? o) => Calls.Add("object " + o?.Name);
    public void Fail() => throw new InvalidOperationException("listener failed");
}

public class ListenerTests : EngineTestBase
{
    [Theory]
    [InlineData("Ping", ListenerArgument.None, "ping")]
    [InlineData("Ping", ListenerArgument.Int, "int 4")]
    [InlineData("Take", ListenerArgument.Float, "float 1.5")]
    [InlineData("Say", ListenerArgument.String, "string hi")]
    [InlineData("Switch", ListenerArgument.Bool, "bool True")]
    [InlineData("Switch", ListenerArgument.Dynamic, "bool False")]
    [InlineData("Point", ListenerArgument.Object, "object other")]
    public void InvokeCallsTheMethodByNameWithItsArgument(string method, ListenerArgument kind, string expected)
    {
        var target = new SceneObject("t").AddComponent<ListenerTarget>();
        var list = new PersistentListenerList();
        var l = list.Add(target, method, kind);
        // Each value slot is filled, so a listener reading the wrong slot would show up in the
        // log. The Dynamic row expects False because it takes the argument of Invoke, not the
        // stored true.
        l.IntValue = 4; l.FloatValue = 1.5f; l.StringValue = "hi"; l.BoolValue = true; l.ObjectValue = new SceneObject("other");
        list.Invoke(false);
        Assert.Equal(new[] { expected }, target.Calls);
    }

    [Fact]
    public void OffDestroyedMissingAndThrowingListenersDoNotStopTheRest()
    {
        var target = new SceneObject("t").AddComponent<ListenerTarget>();
        var dead = new SceneObject("d").AddComponent<ListenerTarget>();
        var list = new PersistentListenerList();
        list.Add(target, "Ping").Enabled = false;
        list.Add(dead, "Ping");
        list.Add(target, "NoSuchMethod");
        list.Add(target, "Fail");
        list.Add(target, "Ping", ListenerArgument.Int).IntValue = 1;
        // The target is destroyed after its listener was added, so the list still holds an entry
        // for a dead object.
        EngineObject.DestroyImmediate(dead);

        list.Invoke();

        Assert.Equal(new[] { "int 1" }, target.Calls);
        // Four of the five listeners do no work, but just two of them report something; the second
        // report is the exception thrown by Fail.
        Assert.Equal(2, Reported.Count);
        Assert.IsType<InvalidOperationException>(Reported[1]);
    }

    [Fact]
    public void ASceneObjectCanBeTheTarget()
    {
        var o = new SceneObject("o");
        var list = new PersistentListenerList();
        list.Add(o, "SetActive", ListenerArgument.Bool).BoolValue = false;
        list.Invoke();
        Assert.False(o.ActiveSelf);
    }
}
