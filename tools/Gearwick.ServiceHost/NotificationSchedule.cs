using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gearwick.ServiceHost;

/// <summary>
/// Local notifications: channels and scheduled notifications per owner, kept in one JSON file in the
/// data folder (rewritten through a temporary file), and a timer that hands due notifications to the
/// desktop and records each delivery. Request threads and the timer share it under one lock.
/// </summary>
public sealed class NotificationSchedule : IAsyncDisposable
{
    readonly string _path;
    readonly DesktopNotifier _notifier;
    readonly object _gate = new();
    readonly JsonObject _state;
    readonly CancellationTokenSource _stop = new();
    Task? _timer;

    public NotificationSchedule(string path, DesktopNotifier notifier)
    {
        _path = path;
        _notifier = notifier;
        _state = Load(path);
    }

    static JsonObject Load(string path)
    {
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject state
                && FieldPaths.TryValue(state["nextId"], out int _) && state["channels"] is JsonObject
                && state["scheduled"] is JsonArray scheduled && state["delivered"] is JsonArray delivered)
            {
                // Entries that are not maps are dropped, so every later read may take each one as a map.
                foreach (var list in new[] { scheduled, delivered })
                    foreach (var junk in list.Where(n => n is not JsonObject).ToList()) list.Remove(junk);
                return state;
            }
        }
        catch (JsonException)
        {
            // A damaged schedule starts empty rather than stopping the host.
        }
        return new JsonObject { ["nextId"] = 1, ["channels"] = new JsonObject(), ["scheduled"] = new JsonArray(), ["delivered"] = new JsonArray() };
    }

    public void Start() => _timer = Task.Run(async () =>
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                DeliverDue(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The schedule file could not be written this time; the next turn writes it again.
                Console.Error.WriteLine("notifications: " + e.Message);
            }
            try { await Task.Delay(250, _stop.Token); }
            catch (OperationCanceledException) { return; }
        }
    });

    public void SetChannels(string owner, JsonArray channels)
    {
        lock (_gate)
        {
            ((JsonObject)_state["channels"]!)[owner] = channels.DeepClone();
            Save();
        }
    }

    public int Schedule(string owner, JsonObject notification)
    {
        lock (_gate)
        {
            int id = (int)_state["nextId"]!;
            _state["nextId"] = id + 1;
            var entry = (JsonObject)notification.DeepClone();
            entry["id"] = id;
            entry["owner"] = owner;
            ((JsonArray)_state["scheduled"]!).Add(entry);
            Save();
            return id;
        }
    }

    /// <summary>Removes the owner's notification of that id, or all of the owner's when id is null; the count removed.</summary>
    public int Cancel(string owner, int? id)
    {
        lock (_gate)
        {
            var scheduled = (JsonArray)_state["scheduled"]!;
            var gone = scheduled.Where(n => FieldPaths.Text((JsonObject)n!, "owner") == owner && (id is null || (FieldPaths.TryValue(n!["id"], out int i) && i == id))).ToList();
            foreach (var n in gone) scheduled.Remove(n);
            if (gone.Count > 0) Save();
            return gone.Count;
        }
    }

    public JsonObject Snapshot(string owner)
    {
        lock (_gate)
        {
            JsonArray Mine(string list) => new(((JsonArray)_state[list]!).Where(n => FieldPaths.Text((JsonObject)n!, "owner") == owner).Select(n => n!.DeepClone()).ToArray());
            return new JsonObject
            {
                ["channels"] = ((JsonObject)_state["channels"]!)[owner]?.DeepClone() ?? new JsonArray(),
                ["scheduled"] = Mine("scheduled"),
                ["delivered"] = Mine("delivered"),
            };
        }
    }

    /// <summary>Moves every notification due by now to the delivered list, showing it on the desktop where it can.</summary>
    public void DeliverDue(long nowSeconds)
    {
        List<JsonObject> due;
        lock (_gate)
        {
            var scheduled = (JsonArray)_state["scheduled"]!;
            due = scheduled.OfType<JsonObject>().Where(n => DeliverAt(n) <= nowSeconds).ToList();
            if (due.Count == 0) return;
            foreach (var n in due) scheduled.Remove(n);
        }
        foreach (var n in due)
        {
            n["deliveredAt"] = nowSeconds;
            n["shownOnDesktop"] = _notifier.Show(FieldPaths.Text(n, "title") ?? "", FieldPaths.Text(n, "body") ?? "");
        }
        lock (_gate)
        {
            foreach (var n in due) ((JsonArray)_state["delivered"]!).Add(n);
            Save();
        }
    }

    /// <summary>
    /// When the notification is due. Scheduling checks the time, but the file may hold entries from
    /// before it did: one without a readable time is due at once rather than stopping the deliveries.
    /// </summary>
    static long DeliverAt(JsonObject n) => FieldPaths.TryValue(n["deliverAt"], out long at) ? at : 0;

    void Save()
    {
        string temp = _path + ".tmp";
        File.WriteAllText(temp, _state.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, _path, overwrite: true);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_timer != null) await _timer;
        _stop.Dispose();
    }
}
