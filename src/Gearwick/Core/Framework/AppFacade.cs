/// <summary>The process-wide facade; it sends the single "StartUp" message that registers the managers.</summary>
public class AppFacade : Facade
{
    static AppFacade? _instance;

    // Nothing sets it: a second Startup is harmless because the command is gone after the first.
    bool m_hasIniiltze = false;

    protected AppFacade()
    {
    }

    public static AppFacade Instance => _instance ??= new AppFacade();

    protected override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }

    public void Startup()
    {
        if (m_hasIniiltze) return;
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }
}
