using System.Text.Json.Nodes;
using Gearwick.Engine;
using Gearwick.Services;

public partial class FirebaseManager
{
    public const string ExecutorInitialScript = "return 'StartListenStore Done'";

    readonly Dictionary<string, IDisposable> m_ExecutorListeners = new(StringComparer.Ordinal);

    /// <summary>A document body: the fields given, the server timestamp, and the editor secret in editor mode.</summary>
    JsonObject Document(params (string Key, JsonNode? Value)[] fields)
    {
        var doc = new JsonObject();
        foreach (var (k, v) in fields) doc[k] = v;
        doc["timestamp"] = FieldValue.ServerTimestamp;
        if (isEditor) doc["secret"] = editorSecret;
        return doc;
    }

    DocumentStore? Store(string what)
    {
        if (store is null) EngineLog.LogError("[FirebaseManager] " + what + ": " + NotReady);
        return store;
    }

    /// <summary>
    /// Replaces the save document. Text that is not a JSON object is refused with a failed
    /// "firebase_store_saved" rather than overwriting the save with nothing.
    /// </summary>
    public void SaveToStore(string uid, string json)
    {
        var data = ServiceJson.ReadMap(json);
        if (data is null)
        {
            firebaseEvent.Invoke(EventName.FIREBASE_STORE_SAVED, Const.RESULT_FAILED, "SaveToStore: the data is not a JSON object; the save was left as it was");
            return;
        }
        var s = Store("SaveToStore");
        if (s is null)
        {
            firebaseEvent.Invoke(EventName.FIREBASE_STORE_SAVED, Const.RESULT_FAILED, NotReady);
            return;
        }
        ServiceTasks.Start(() => s.Collection(storeCollection).Document(uid).SetAsync(Document(("data", data)))).OnWorker(task =>
        {
            if (task.IsCanceled) firebaseEvent.Invoke(EventName.FIREBASE_STORE_SAVED, Const.RESULT_CANCELED, "");
            else if (task.IsFaulted) firebaseEvent.Invoke(EventName.FIREBASE_STORE_SAVED, Const.RESULT_FAILED, ServiceTasks.Describe(task));
            else firebaseEvent.Invoke(EventName.FIREBASE_STORE_SAVED, Const.RESULT_SUCCEED, "");
        });
    }

    /// <summary>Reads the save document; "firebase_store_loaded" with the JSON text of its "data" (empty when there is none).</summary>
    public void LoadFromStore(string uid)
    {
        var s = Store("LoadFromStore");
        if (s is null)
        {
            firebaseEvent.Invoke(EventName.FIREBASE_STORE_LOADED, Const.RESULT_FAILED, NotReady);
            return;
        }
        ServiceTasks.Start(() => s.Collection(storeCollection).Document(uid).GetSnapshotAsync()).OnWorker(task =>
        {
            if (task.IsCanceled)
            {
                EngineLog.Log("[FirebaseManager] LoadFromStore canceled");
                firebaseEvent.Invoke(EventName.FIREBASE_STORE_LOADED, Const.RESULT_CANCELED, "");
                return;
            }
            if (task.IsFaulted)
            {
                EngineLog.Log("[FirebaseManager] LoadFromStore failed: " + ServiceTasks.Describe(task));
                firebaseEvent.Invoke(EventName.FIREBASE_STORE_LOADED, Const.RESULT_FAILED, ServiceTasks.Describe(task));
                return;
            }
            var snapshot = task.Result;
            string result = "";
            if (snapshot.Exists && snapshot.Data is { } map)
            {
                if (map.TryGetPropertyValue("data", out var data)) result = data?.ToJsonString() ?? "null";
                // Save data stays out of the log: its length only.
                EngineLog.Log(string.Format("[FirebaseManager] loadFromStore succeed: {0} ({1})", map.Count, ServiceHub.Masked(result)));
            }
            else
            {
                EngineLog.Log(string.Format("[FirebaseManager] loadFromStore document {0} does not exist", uid));
            }
            firebaseEvent.Invoke(EventName.FIREBASE_STORE_LOADED, Const.RESULT_SUCCEED, result);
        });
    }

    /// <summary>Adds a backup document; logs only.</summary>
    public void BackupToStore(string uid, string json)
    {
        var s = Store("BackupToStore");
        if (s is null) return;
        string name = uid + " " + DateTime.Now;
        try
        {
            s.Collection(backupCollection).AddAsync(Document(("data", ServiceJson.ReadMap(json)), ("uid", uid), ("name", name)))
                .OnWorker(task => LogOutcome("BackupToStore", task));
        }
        catch (Exception e)
        {
            EngineLog.Log("[FirebaseManager] BackupToStore exception: " + e.Message);
        }
    }

    /// <summary>Replaces collection/uid with the map of the JSON text; logs only.</summary>
    public void WriteToCollection(string collection, string uid, string json)
    {
        var s = Store("WriteToCollection");
        if (s is null) return;
        try
        {
            s.Collection(collection).Document(uid).SetAsync(Document(("data", ServiceJson.ReadMap(json))))
                .OnWorker(task => LogOutcome("WriteToCollection", task));
        }
        catch (Exception e)
        {
            EngineLog.Log("[FirebaseManager] WriteToCollection exception: " + e.Message);
        }
    }

    /// <summary>Writes collection/id with an empty "data" map only when it does not exist, never over others' entries.</summary>
    internal Task CreateInCollection(string collection, string id)
    {
        var s = store;
        if (s is null) return Task.CompletedTask;
        var task = ServiceTasks.Start(() => s.Collection(collection).Document(id).CreateIfAbsentAsync(Document(("data", new JsonObject()))));
        task.OnWorker(t => LogOutcome("CreateInCollection", t));
        return task;
    }

    /// <summary>
    /// The executor channel: writes the user's executor document and listens to it, handing each
    /// "script" text to Lua as "firebase_store_execute". Only the signed-in user's own document is
    /// listened to (the store lets only that user write it), and only once per uid.
    /// </summary>
    public void StartListenStore(string uid)
    {
        EngineLog.Log("[FirebaseManager]  StartListenStore: " + uid);
        var s = Store("StartListenStore");
        if (s is null) return;
        if (uid != GetUserId() || uid.Length == 0)
        {
            EngineLog.LogError("[FirebaseManager] StartListenStore refused: " + uid + " is not the signed-in user");
            return;
        }
        // The uid's slot is taken before the write, so a second call made while the first is still
        // writing neither writes again nor opens a second listener that delivers the script twice.
        var pending = new PendingListener();
        lock (m_ExecutorListeners)
        {
            if (!m_ExecutorListeners.TryAdd(uid, pending)) return;
        }
        try
        {
            var doc = s.Collection(executeCollection).Document(uid);
            doc.SetAsync(Document(("script", ExecutorInitialScript))).OnWorker(task =>
            {
                LogOutcome("StartListenStore", task);
                if (task.IsFaulted || task.IsCanceled)
                {
                    ReleaseSlot(uid, pending);
                    return;
                }
                var listener = doc.Listen(OnExecutorSnapshot, e => EngineLog.Log("[FirebaseManager] StartListenStore listener stopped: " + e.Message));
                lock (m_ExecutorListeners)
                {
                    // Stopped meanwhile (sign-out): the slot is gone and the listener is not wanted.
                    if (m_ExecutorListeners.TryGetValue(uid, out var held) && ReferenceEquals(held, pending)) m_ExecutorListeners[uid] = listener;
                    else listener.Dispose();
                }
            });
        }
        catch (Exception e)
        {
            ReleaseSlot(uid, pending);
            EngineLog.Log("[FirebaseManager] StartListenStore exception: " + e.Message);
        }
    }

    void ReleaseSlot(string uid, PendingListener pending)
    {
        lock (m_ExecutorListeners)
        {
            if (m_ExecutorListeners.TryGetValue(uid, out var held) && ReferenceEquals(held, pending)) m_ExecutorListeners.Remove(uid);
        }
    }

    /// <summary>Holds a uid's listener slot while the first write of its executor document runs.</summary>
    sealed class PendingListener : IDisposable
    {
        public void Dispose() { }
    }

    void OnExecutorSnapshot(DocumentSnapshot snapshot)
    {
        var script = snapshot.Data?["script"];
        if (script is null)
        {
            EngineLog.Log("[FirebaseManager] Listened empty script");
            return;
        }
        string text = ServiceJson.TextOf(script);
        EngineLog.Log("[FirebaseManager] Listened execute script: " + text);
        firebaseEvent.Invoke(EventName.FIREBASE_STORE_EXECUTE, text, "");
    }

    static void LogOutcome(string what, Task task)
    {
        if (task.IsCanceled) EngineLog.Log("[FirebaseManager] " + what + " cancelled");
        else if (task.IsFaulted) EngineLog.Log("[FirebaseManager] " + what + " failed: " + ServiceTasks.Describe(task));
        else EngineLog.Log("[FirebaseManager] " + what + " succeed");
    }

    protected override void OnDestroying()
    {
        lock (m_ExecutorListeners)
        {
            foreach (var l in m_ExecutorListeners.Values) l.Dispose();
            m_ExecutorListeners.Clear();
        }
    }
}
