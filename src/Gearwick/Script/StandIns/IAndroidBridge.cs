namespace Gearwick.Script.StandIns;

/// <summary>
/// What the helpers ask of the phone's system bridge: the system's API level, whether some
/// installed program opens an address, and restarting the application.
/// </summary>
public interface IAndroidBridge
{
    int SdkInt { get; }

    bool CanOpenUrl(string url);

    /// <summary>Starts the application again and ends this run; throws when that is not possible.</summary>
    void RestartApplication();
}
