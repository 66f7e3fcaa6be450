/*
 * Checks the facade as a registry of named managers and as a sender of messages to commands. The
 * registry is static and component managers live on a scene object named GameManager, so both the
 * registry and the game loop are reset before and after each test. Tests add managers or commands
 * through a facade and then look at the registry, the scene or the recorded runs.
 */
using Gearwick.Engine;

namespace Gearwick.Tests.Core;

public sealed class FirstManager : Manager
{
}

public sealed class SecondManager : Manager
{
}

[Collection(CoreGlobalState.Name)]
public class FacadeTests : IDisposable
{
    sealed class TestFacade : Facade
    {
    }

    sealed class RecordingCommand : ControllerCommand
    {
        /// <summary>
        /// Static because commands are registered by type and the test never holds an instance; the
        /// constructor empties it for each test.
        /// </summary>
        public static readonly List<string> Runs = new();

        /// <summary>
        /// A message without a body is recorded as "none", which makes a null body visible in the
        /// comparison.
        /// </summary>
        public override void Execute(IMessage message) => Runs.Add(message.Name + ":" + (message.Body ?? "none"));
    }

    readonly TestFacade facade = new();

    public FacadeTests()
    {
        GameLoop.Reset();
        Facade.ResetRegistry();
        RecordingCommand.Runs.Clear();
    }

    public void Dispose()
    {
        Facade.ResetRegistry();
        GameLoop.Reset();
    }

    [Fact]
    public void TheFirstRegistrationOfANameWins()
    {
        var first = new object();
        facade.AddManager("Thing", first);
        facade.AddManager("Thing", new object());
        Assert.Same(first, facade.GetManager<object>("Thing"));
        Assert.Null(facade.GetManager<object>("thing")); // names are case-sensitive
    }

    [Fact]
    public void AddingAComponentManagerAttachesItOnceToTheGameManagerObject()
    {
        // The first call registers the component but returns null, so the component has to be
        // fetched with GetManager. A repeated call returns the one already registered.
        Assert.Null(facade.AddManager<FirstManager>("First"));
        var registered = facade.GetManager<FirstManager>("First")!;
        Assert.Equal("GameManager", registered.SceneObject.Name);

        Assert.Same(registered, facade.AddManager<FirstManager>("First"));
        Assert.Single(registered.SceneObject.GetComponents<FirstManager>());
        Assert.Same(registered.SceneObject, SceneObject.Find("GameManager"));

        // A name registered under another type raises a cast error, whereas an unknown name gives
        // null.
        Assert.Throws<InvalidCastException>(() => facade.AddManager<SecondManager>("First"));
        Assert.Throws<InvalidCastException>(() => facade.GetManager<SecondManager>("First"));
        Assert.Null(facade.GetManager<FirstManager>("Missing"));
    }

    [Fact]
    public void AnExistingGameManagerObjectIsUsed()
    {
        var existing = new SceneObject("GameManager");
        Assert.Same(existing, facade.AppGameManager);
        // A different facade finds the same object, so the lookup isn't tied to one instance.
        Assert.Same(existing, new TestFacade().AppGameManager);
    }

    [Fact]
    public void RemovingAManagerDestroysAComponentAndOnlyDropsAnythingElse()
    {
        facade.AddManager<FirstManager>("First");
        var component = facade.GetManager<FirstManager>("First")!;
        facade.AddManager("Plain", "text");

        facade.RemoveManager("Plain");
        facade.RemoveManager("First");
        // Removing an unknown name must do nothing.
        facade.RemoveManager("Missing");
        // A frame is run before IsAlive is read, so that the destruction has taken effect.
        GameLoop.Step(0.02f);

        Assert.Null(facade.GetManager<string>("Plain"));
        Assert.Null(facade.GetManager<FirstManager>("First"));
        Assert.False(component.IsAlive);
        // Only the component is destroyed; the object that carried it remains.
        Assert.True(component.SceneObject.IsAlive);
    }

    [Fact]
    public void MessagesRunTheirCommandsUntilTheCommandsAreRemoved()
    {
        facade.RegisterMultiCommand(typeof(RecordingCommand), "A", "B");
        facade.SendMessageCommand("A", 5);
        facade.SendMessageCommand("B");
        facade.RemoveMultiCommand("A", "B");
        // This message has no command left, so Runs must stay at two entries.
        facade.SendMessageCommand("A");

        Assert.Equal(new[] { "A:5", "B:none" }, RecordingCommand.Runs);
        Assert.False(facade.HasCommand("B"));
    }

    [Fact]
    public void StartupSendsTheStartMessageOnlyOnce()
    {
        var app = AppFacade.Instance;
        Assert.Same(app, AppFacade.Instance);
        app.Startup();
        // The start command is gone after the first Startup, which is why a second call has no
        // effect.
        Assert.False(app.HasCommand("StartUp"));
        app.Startup(); // nothing handles it any more
    }

    [Fact]
    public void AManagerReachesTheFacade()
    {
        facade.AddManager<FirstManager>("First");
        // A manager refers to the shared AppFacade, even when another facade registered it.
        Assert.Same(AppFacade.Instance, facade.GetManager<FirstManager>("First")!.facade);
    }
}
