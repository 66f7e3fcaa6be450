using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gearwick.ServiceHost;

/// <summary>
/// The local stand-in for the game's outside services: sign-in with the three identity providers,
/// documents with listeners and transactions, billing with signed receipts, ads, event sinks
/// (analytics, game analytics, attribution, crash), cloud functions and local notifications, all as
/// HTTP/JSON on 127.0.0.1. Started by scripts/run beside the game and by tests on a free port.
/// Kestrel serves requests on pool threads; every part below is safe for that.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    readonly WebApplication _app;

    ServiceHost(WebApplication app, HostSettings settings, string dataDir)
    {
        _app = app;
        Settings = settings;
        DataDir = dataDir;
        Database = new ServiceDatabase(Path.Combine(dataDir, "services.db"));
        Feed = new DocumentFeed();
        Receipts = ReceiptSigner.LoadOrCreate(Path.Combine(dataDir, "receipt-key.pem"));
        Notifications = new NotificationSchedule(Path.Combine(dataDir, "notifications.json"), new DesktopNotifier());
        EventLog = new EventLogFile(Path.Combine(dataDir, "events.log"));
    }

    public HostSettings Settings { get; }
    public string DataDir { get; }
    public ServiceDatabase Database { get; }
    public DocumentFeed Feed { get; }
    public ReceiptSigner Receipts { get; }
    public NotificationSchedule Notifications { get; }
    public EventLogFile EventLog { get; }

    public int Port { get; private set; }

    /// <summary>The base address clients use, ending in "/".</summary>
    public string Address => $"http://127.0.0.1:{Port}/";

    /// <summary>Listens on 127.0.0.1 only; port 0 takes a free port (see <see cref="Port"/>).</summary>
    public static async Task<ServiceHost> StartAsync(int port, string dataDir, HostSettings? settings = null)
    {
        Directory.CreateDirectory(dataDir);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var host = new ServiceHost(app, settings ?? new HostSettings(), dataDir);
        host.Map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Port = new Uri(address).Port;
        host.Notifications.Start();
        return host;
    }

    void Map(WebApplication app)
    {
        app.MapGet("/v1/health", () => Results.Json(new JsonObject { ["ok"] = true }));
        AuthService.Map(app, this);
        DocumentService.Map(app, this);
        BillingService.Map(app, this);
        AdsService.Map(app, this);
        SinkService.Map(app, this);
        FunctionService.Map(app, this);
        NotificationService.Map(app, this);
        AdminService.Map(app, this);
    }

    int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        await Notifications.DisposeAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Feed.Dispose();
        Database.Dispose();
    }
}
