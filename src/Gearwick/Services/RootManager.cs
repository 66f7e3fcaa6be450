/// <summary>
/// The services' root component: when created it raises "root_awake", which reaches Lua when
/// <see cref="SDKEvents"/> listens already. Find-only singleton; main thread.
/// </summary>
public class RootManager : QVSDKLibrary.MonoSingleton<RootManager>
{
    public SDKEvent rootEvent = new();

    protected override void OnCreated() => rootEvent.Invoke(EventName.ROOT_AWAKE, "", "");
}
