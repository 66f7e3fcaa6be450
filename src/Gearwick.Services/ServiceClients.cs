namespace Gearwick.Services;

/// <summary>
/// Every service client over one connection to the service host at one address. The session file
/// keeps the signed-in user across starts (null: nothing is kept). Thread-safe.
/// </summary>
public sealed class ServiceClients : IDisposable
{
    public ServiceClients(Uri address, string? sessionFile = null, TimeSpan? timeout = null)
    {
        Connection = new ServiceConnection(address, timeout);
        Auth = new AuthClient(Connection, sessionFile);
        Identity = new IdentityProviderClient(Connection);
        Store = new DocumentStore(Connection);
        Billing = new BillingClient(Connection);
        Ads = new AdsClient(Connection);
        Events = new EventSinkClient(Connection);
        Functions = new FunctionsClient(Connection);
        Notifications = new NotificationsClient(Connection);
    }

    public ServiceConnection Connection { get; }
    public AuthClient Auth { get; }
    public IdentityProviderClient Identity { get; }
    public DocumentStore Store { get; }
    public BillingClient Billing { get; }
    public AdsClient Ads { get; }
    public EventSinkClient Events { get; }
    public FunctionsClient Functions { get; }
    public NotificationsClient Notifications { get; }

    public void Dispose() => Connection.Dispose();
}
