/// <summary>Something that receives the messages it registered for.</summary>
public interface IView
{
    void OnMessage(IMessage message);
}
