using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Tools.Console;

/// <summary>Draws a button "ConsoleShow" in the GUI pass; pressing it shows the debug console. Main thread only.</summary>
public sealed class ShowConsole : Behaviour
{
    public static readonly Rect ButtonRect = new(10, 10, 140, 40);

    protected override void OnGui()
    {
        if (DevGui.Button(ButtonRect, "ConsoleShow")) DebugConsole.IsVisible = true;
    }
}
