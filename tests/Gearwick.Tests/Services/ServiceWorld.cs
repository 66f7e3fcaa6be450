using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Script.StandIns;
using Gearwick.ServiceHost;
using Gearwick.Services;

namespace Gearwick.Tests.Services;

/// <summary>
/// The real service host on a free loopback port over a temp data folder, a fresh engine world with
/// the application folders in the temp folder, the host's service clients pointed at the service host,
/// and a Lua state whose "OnSDKEvent" records every event into "events" as "name|p1|p2". Disposing
/// stops the host and puts the process-wide state back.
/// </summary>
sealed class ServiceWorld : IAsyncDisposable
{
    public const string AdminKey = "test-admin-key";

    const string Recorder = """
        events = {}
        function OnSDKEvent(name, p1, p2) events[#events + 1] = name .. "|" .. tostring(p1) .. "|" .. tostring(p2) end
        """;

    readonly AppFolders _oldFolders = Application.Folders;
    readonly List<(string Message, LogType Type)> _log = new();
    readonly HttpClient _admin = new();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "gw-services-" + Guid.NewGuid().ToString("N"));
    public ServiceHost.ServiceHost Host { get; private set; } = null!;
    public LuaState Lua { get; } = new();
    public SDKEvents? Events { get; private set; }

    ServiceWorld()
    {
    }

    public static async Task<ServiceWorld> StartAsync(Action<HostSettings>? configure = null)
    {
        var w = new ServiceWorld();
        GameLoop.Reset();
        Application.UseFolders(new AppFolders(w.Root, Path.Combine(w.Root, "persistent"), Path.Combine(w.Root, "content"), Path.Combine(w.Root, "cache")));
        Application.Platform = RuntimePlatform.WindowsPlayer;
        var settings = new HostSettings { AdminKey = AdminKey, AdShowSeconds = 0.2 };
        configure?.Invoke(settings);
        w.Host = await ServiceHost.ServiceHost.StartAsync(0, Path.Combine(w.Root, "host"), settings);
        w._admin.BaseAddress = new Uri(w.Host.Address);
        w._admin.DefaultRequestHeaders.Add("X-Admin-Key", AdminKey);
        ServiceSettings.Reset();
        ServiceSettings.Address = w.Host.Address;
        ServiceHub.Use(null);
        HostServices.Reset();
        FacebookSdk.Reset();
        AppConst.isGAInitialized = false;
        AppConst.isMediaSourceInitialized = false;
        AppConst.mediaSource = "unknow";
        EngineLog.MessageLogged += w.Record;
        ServiceBindings.RegisterServices(w.Lua.Types);
        w.Lua.Types.Register(typeof(LuaHelper), "LuaHelper");
        w.Lua.Start();
        w.Lua.DoString(Recorder);
        return w;
    }

    /// <summary>Builds the services' object as the program does, with events going to this world's Lua.</summary>
    public SDKEvents BuildServices()
    {
        ServiceObjects.Build();
        Events = SceneObject.FindComponent<SDKEvents>()!;
        Events.LuaTarget = Lua;
        return Events;
    }

    /// <summary>Builds the services and steps until the sign-in service is up; the wrapper.</summary>
    public FirebaseManager StartSignIn()
    {
        BuildServices();
        StepUntilEvent("firebase_inited||");
        ClearLuaEvents();
        return FirebaseManager.Instance!;
    }

    /// <summary>Runs Lua in this world's state.</summary>
    public void Run(string lua) => Lua.DoString(lua);

    /// <summary>A second player: its own clients (and session) against the same service host.</summary>
    public ServiceClients NewClients() => new(new Uri(Host.Address), Path.Combine(Root, "other-" + Guid.NewGuid().ToString("N") + ".json"));

    public async Task Script(string key, string? value)
    {
        using var r = await _admin.PostAsJsonAsync("v1/admin/script", new JsonObject { ["key"] = key, ["value"] = value });
        r.EnsureSuccessStatusCode();
    }

    public async Task<JsonArray> SinkEvents(string sink)
    {
        var answer = await _admin.GetFromJsonAsync<JsonObject>("v1/events/" + sink);
        return (JsonArray)answer!["events"]!;
    }

    public List<string> LuaEvents =>
        ((string)Lua.DoString("return table.concat(events, '\\n')")[0]!).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    public void ClearLuaEvents() => Lua.DoString("events = {}");

    public List<(string Message, LogType Type)> Log
    {
        get { lock (_log) return _log.ToList(); }
    }

    public string LogText => string.Join("\n", Log.Select(l => l.Message));

    /// <summary>Steps frames until the condition holds; fails with the events seen after the deadline.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting for {what}; Lua events:\n{string.Join("\n", LuaEvents)}\nlog:\n{LogText}");
            GameLoop.Step(1f / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps until Lua saw an event starting with the text; that event.</summary>
    public string StepUntilEvent(string prefix, double seconds = 10)
    {
        string? found = null;
        StepUntil(() => (found = LuaEvents.FirstOrDefault(e => e.StartsWith(prefix, StringComparison.Ordinal))) != null, prefix, seconds);
        return found!;
    }

    /// <summary>Runs the task to its end while stepping frames (continuations posted to the main thread need the frames).</summary>
    public T Await<T>(Task<T> task, string what = "a service call")
    {
        StepUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, string what = "a service call")
    {
        StepUntil(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    void Record(string message, string stackTrace, LogType type)
    {
        lock (_log) _log.Add((message, type));
    }

    public async Task StopHost() => await Host.DisposeAsync();

    public async ValueTask DisposeAsync()
    {
        EngineLog.MessageLogged -= Record;
        GameLoop.Reset();
        ServiceHub.Use(null);
        ServiceSettings.Reset();
        HostServices.Reset();
        Lua.Dispose();
        _admin.Dispose();
        try { await Host.DisposeAsync(); } catch (ObjectDisposedException) { }
        Application.UseFolders(_oldFolders);
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
