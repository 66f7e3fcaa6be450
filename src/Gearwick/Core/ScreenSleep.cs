/// <summary>
/// The display's sleep setting. A desktop window never dims on its own, so the value is only kept
/// for whoever reads it.
/// </summary>
public static class ScreenSleep
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public static int Timeout { get; set; } = SystemSetting;
}
