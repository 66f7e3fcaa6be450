/// <summary>Base of every manager registered on the facade.</summary>
public class Manager : View
{
    AppFacade? m_Facade;

    public AppFacade facade => m_Facade ??= AppFacade.Instance;
}
