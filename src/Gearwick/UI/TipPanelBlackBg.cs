using Gearwick.Engine;

/// <summary>
/// Tells Lua about any tap while a tip panel is up: the game event "TipPanel.OnMouseButtonDown" on the
/// frame the primary button or first touch goes down. Ticked by the frame loop on the main thread.
/// </summary>
public class TipPanelBlackBg : Behaviour
{
    public const string EventName = "TipPanel.OnMouseButtonDown";

    protected override void OnFrame()
    {
        if (Gearwick.Engine.Input.Input.PrimaryPressedThisFrame) GameManager.Instance?.emitEvent(EventName, "");
    }
}
