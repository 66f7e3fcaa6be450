using Gearwick.Engine;
using Gearwick.Tools.Console;

/// <summary>
/// Registers the game's console commands when created (<see cref="ConsoleCommandList.Initilize"/>) and
/// makes sure the console's window exists; <see cref="showConsole"/> shows or hides it. Main thread only.
/// </summary>
public sealed class ConsoleSimpleDemo : Behaviour
{
    protected override void OnCreated()
    {
        ConsoleCommandList.Initilize();
        DebugConsoleView.Install();
    }

    public void showConsole() => DebugConsole.IsVisible = !DebugConsole.IsVisible;
}
