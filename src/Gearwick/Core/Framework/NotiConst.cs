/// <summary>
/// Message names; AppFacade registers, sends and removes its start-up command under START_UP.
/// </summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    public const string DISPATCH_MESSAGE = "DispatchMessage";
}
