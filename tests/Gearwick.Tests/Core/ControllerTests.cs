/*
 * Checks how a controller routes a message by name: to a registered command type, or failing that
 * to the views that asked for the name. The tests register the nested doubles, send messages
 * through ExecuteCommand and compare what the doubles recorded. Views of one test write to one
 * shared list, which is how delivery order across views becomes visible.
 */
namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class ControllerTests
{
    sealed class TestController : Controller
    {
    }

    sealed class RecordingView(string name, List<string> log) : IView
    {
        public void OnMessage(IMessage message) => log.Add(name + ":" + message.Name);
    }

    sealed class CountingCommand : ControllerCommand
    {
        /// <summary>
        /// Static because the controller is given only a Type and makes the instances itself, so a
        /// test has no instance to ask. Entries outlive a test, and each test that counts runs
        /// clears the list first.
        /// </summary>
        public static readonly List<(CountingCommand Command, IMessage Message)> Runs = new();

        public override void Execute(IMessage message) => Runs.Add((this, message));
    }

    [Fact]
    public void ACommandIsMadeAfreshForEveryMessageAndViewsAreSkipped()
    {
        CountingCommand.Runs.Clear();
        var log = new List<string>();
        var controller = new TestController();
        controller.RegisterCommand("Go", typeof(CountingCommand));
        controller.RegisterViewCommand(new RecordingView("v", log), new[] { "Go" });

        var first = new Message("Go", 1);
        controller.ExecuteCommand(first);
        controller.ExecuteCommand(new Message("Go"));

        Assert.Equal(2, CountingCommand.Runs.Count);
        Assert.NotSame(CountingCommand.Runs[0].Command, CountingCommand.Runs[1].Command);
        Assert.Same(first, CountingCommand.Runs[0].Message);
        Assert.Empty(log); // a command wins over interested views
    }

    [Fact]
    public void ViewsGetTheNamesTheyWantInRegistrationOrder()
    {
        var log = new List<string>();
        var controller = new TestController();
        var a = new RecordingView("a", log);
        var b = new RecordingView("b", log);
        // "X" is listed twice, yet the X message below yields a single "a:X": a repeated name must
        // not double the delivery.
        controller.RegisterViewCommand(a, new[] { "X", "Y", "X" });
        controller.RegisterViewCommand(b, new[] { "Y" });
        // Registering a for "Y" again neither adds a second delivery nor moves it behind b, so the
        // first Y logs "a:Y" then "b:Y".
        controller.RegisterViewCommand(a, new[] { "Y" });

        controller.ExecuteCommand(new Message("Y"));
        controller.ExecuteCommand(new Message("X"));
        // With both names of a removed, the second Y reaches b alone.
        controller.RemoveViewCommand(a, new[] { "X", "Y" });
        controller.ExecuteCommand(new Message("Y"));
        controller.ExecuteCommand(new Message("nobody"));

        Assert.Equal(new[] { "a:Y", "b:Y", "a:X", "b:Y" }, log);
    }

    [Fact]
    public void CommandsCanBeReplacedAndRemoved()
    {
        var controller = new TestController();
        Assert.False(controller.HasCommand("Go"));
        controller.RegisterCommand("Go", typeof(ControllerCommand));
        // The later type must replace the earlier one, or the Go message below would leave Runs
        // empty.
        controller.RegisterCommand("Go", typeof(CountingCommand));
        Assert.True(controller.HasCommand("Go"));
        Assert.False(controller.HasCommand("go")); // names are case-sensitive

        CountingCommand.Runs.Clear();
        controller.ExecuteCommand(new Message("Go"));
        Assert.Single(CountingCommand.Runs);

        controller.RemoveCommand("Go");
        // Removing a name that is already gone must be harmless.
        controller.RemoveCommand("Go");
        Assert.False(controller.HasCommand("Go"));
    }

    [Fact]
    public void TheSharedControllerIsCreatedOnce() => Assert.Same(Controller.Instance, Controller.Instance);

    [Theory]
    [InlineData("StartUp", null, null, "Notification Name: StartUp\nBody:null\nType:null")]
    [InlineData("M", 42, "t", "Notification Name: M\nBody:42\nType:t")]
    [InlineData("M", "b", "", "Notification Name: M\nBody:b\nType:")]
    public void MessageTextForm(string name, object? body, string? type, string expected) =>
        Assert.Equal(expected, new Message(name, body, type).ToString());
}
