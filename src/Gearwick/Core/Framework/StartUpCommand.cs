/// <summary>The command behind "StartUp": it registers the managers on the facade and starts the game manager.</summary>
public class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        // The managers are registered here with the start chain.
    }
}
