using Gearwick.Engine;

/// <summary>A component that can receive the messages it registered for; its own handler does nothing.</summary>
public class View : Behaviour, IView
{
    public virtual void OnMessage(IMessage message)
    {
    }
}
