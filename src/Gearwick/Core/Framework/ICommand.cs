/// <summary>A command run for a message by the controller; a new one is made for every message.</summary>
public interface ICommand
{
    void Execute(IMessage message);
}
