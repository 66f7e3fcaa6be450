using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwick.Engine;
using Gearwick.Script.StandIns;
using Gearwick.Services;

public static partial class LuaHelper
{
    public const string RankEvent = "rank_query";
    public const string RankCollection = "ranks_v2";
    public const string GlobalCollection = "global";
    public const string BlacklistDocument = "blacklist";
    public const string LoadTestDocument = "Tr4Hu2pXbN7kQa1sVe9LmC3yZo5d";

    public static FirebaseManager? GetFirebaseManager() => FirebaseManager.Instance;

    public static IAPManager? GetIAPManager() => IAPManager.Instance;

    public static ADManager? GetADManager() => ADManager.Instance;

    /// <summary>An attribution event with a text map (the service wrappers' form of <see cref="LogAFEvent"/>).</summary>
    internal static void LogAFEventMap(string eventName, IReadOnlyDictionary<string, string> values) =>
        HostServices.Attribution.LogEvent(eventName, values);

    static DocumentStore? RankStore(string what)
    {
        var store = FirebaseManager.Instance?.store;
        if (store is null) EngineLog.LogError("[LuaHelper] " + what + ": " + FirebaseManager.NotReady);
        return store;
    }

    /// <summary>Field ids that go into a dotted path: one segment of letters, digits, "_" or "-", so no id reaches another field.</summary>
    internal static bool IsFieldId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public static void registerRanker(Action<int> callback, int rankType, long timestamp, int groupCount) =>
        registerRankerInner(callback, rankType, timestamp, groupCount);

    /// <summary>
    /// Puts the player into a group of the leaderboard type: a transaction on the type's counter
    /// either counts the player into the newest group or opens the next one (creating its group
    /// document). callback(the group number read from the counter, or -1) on the main thread.
    /// </summary>
    public static void registerRankerInner(Action<int> callback, int rankType, long timestamp, int groupCount)
    {
        string counterId = "rank_v2" + rankType;
        LogAFEvent(RankEvent, "register_start");
        var store = RankStore("registerRanker");
        if (store is null)
        {
            LogAFEvent(RankEvent, "register_result_fail");
            callback?.Invoke(-1);
            return;
        }
        var counter = store.Collection(GlobalCollection).Document(counterId);
        ServiceTasks.Start(() => store.RunTransactionAsync(async tx =>
        {
            MainThread.Post(() => LogAFEvent(RankEvent, "register_result"));
            var snapshot = await tx.GetSnapshotAsync(counter).ConfigureAwait(false);
            return await ServiceTasks.OnMainThread(() => RegisterStep(tx, counter, snapshot, rankType, timestamp, groupCount)).ConfigureAwait(false);
        })).OnMain(task =>
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                EngineLog.LogError("[LuaHelper] registerRanker failed: " + ServiceTasks.Describe(task));
                LogAFEvent(RankEvent, "register_result_fail");
                callback?.Invoke(-1);
            }
            else
            {
                LogAFEvent(RankEvent, "register_result_success");
                callback?.Invoke(task.Result);
            }
        });
    }

    /// <summary>The transaction body after the counter was read; main thread.</summary>
    static int RegisterStep(Transaction tx, DocumentReference counter, DocumentSnapshot snapshot, int rankType, long timestamp, int groupCount)
    {
        LogAFEvent(RankEvent, "result_snapshot");
        try
        {
            if (!snapshot.Exists)
            {
                // The counter is made inside the transaction, so a second player doing the same cannot
                // make it twice or lose the first one's count.
                tx.Create(counter, new JsonObject { ["data"] = new JsonObject(), ["timestamp"] = FieldValue.ServerTimestamp });
                return 0;
            }
            int rank = IntField(snapshot.Data, "rank");
            int count = IntField(snapshot.Data, "count");
            if (rank != 0 && count < groupCount)
            {
                tx.Update(counter, [new("data.count", count + 1)]);
                return rank;
            }
            tx.Update(counter, [new("data.rank", rank + 1), new("data.count", 1), new("data.timestamp", timestamp + 3600)]);
            _ = FirebaseManager.Instance?.CreateInCollection(RankCollection, GroupId(rankType.ToString(), (rank + 1).ToString()));
            return rank;
        }
        catch (Exception e)
        {
            EngineLog.LogError("[LuaHelper] registerRanker: " + e);
            return -1;
        }
    }

    static int IntField(JsonObject? doc, string name) =>
        doc?["data"] is JsonObject data && data[name] is JsonValue v && v.TryGetValue(out double d) ? (int)d : 0;

    static string GroupId(string rankType, string rankGroup) => "rank" + rankType + "_" + rankGroup;

    /// <summary>Documents of rankCol with that type and group, at most count: callback(JSON map id → "data").</summary>
    public static void queryRankData(string rankCol, int rankType, int rankGroup, int count, Action<string>? callback)
    {
        LogAFEvent(RankEvent, "query_start");
        var store = RankStore("queryRankData");
        if (store is null) return;
        var query = store.Collection(rankCol).WhereEqualTo("data.rankType", rankType).WhereEqualTo("data.rankGroup", rankGroup).Limit(count);
        RunQuery(query, callback, () => LogAFEvent(RankEvent, "query_result"));
    }

    /// <summary>Sets the player's entry of the group; the first argument is ignored (always "ranks_v2").</summary>
    public static void uploadRankDataV2(string rankCol, string rankType, string rankGroup, string id, string value)
    {
        if (!IsFieldId(id) || !IsFieldId(rankType) || !IsFieldId(rankGroup))
        {
            EngineLog.LogError("[LuaHelper] uploadRankDataV2: bad id, type or group");
            return;
        }
        UpdateEntry("uploadRankDataV2", RankCollection, GroupId(rankType, rankGroup), id, value);
    }

    /// <summary>The group's entries, each read back as JSON: callback(JSON map); "{}" after a failure or for a missing group, which is then created.</summary>
    public static void queryRankDataV2(string rankCol, int rankType, int rankGroup, Action<string>? callback) =>
        ReadEntries(RankCollection, GroupId(rankType.ToString(), rankGroup.ToString()), parseEntries: true, callback);

    /// <summary>
    /// A sorted query: documents of colName with "data._debug" 0, ordered by "data." + subName, at
    /// most count (10 for 0). Each call's callback gets its own result.
    /// </summary>
    public static void FirebaseQuery(string colName, string subName, bool isDescending, int count, Action<string>? callback)
    {
        if (!IsFieldId(subName))
        {
            EngineLog.LogError("[LuaHelper] FirebaseQuery: bad field " + subName);
            return;
        }
        string path = "data." + subName;
        int limit = count == 0 ? 10 : count;
        EngineLog.Log("FirebaseQuery: " + colName + " " + path + " " + count);
        var store = RankStore("FirebaseQuery");
        if (store is null) return;
        var query = store.Collection(colName).WhereEqualTo("data._debug", 0);
        query = (isDescending ? query.OrderByDescending(path) : query.OrderBy(path)).Limit(limit);
        RunQuery(query, callback);
    }

    /// <summary>Runs the query; on the main thread, <paramref name="answered"/> and then callback(JSON map id → "data").</summary>
    static void RunQuery(Query query, Action<string>? callback, Action? answered = null) =>
        ServiceTasks.Start(() => query.GetSnapshotAsync()).OnMain(task =>
        {
            answered?.Invoke();
            try
            {
                callback?.Invoke(DataById(task.Result).ToJsonString());
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        });

    public static void updateBlackList(string id, string value)
    {
        if (!IsFieldId(id))
        {
            EngineLog.LogError("[LuaHelper] updateBlackList: bad id");
            return;
        }
        UpdateEntry("updateBlackList", GlobalCollection, BlacklistDocument, id, value);
    }

    /// <summary>Sets the entry id of the document's "data" map (the id already checked); a failure is logged only.</summary>
    static void UpdateEntry(string what, string collection, string documentId, string id, string value)
    {
        var store = RankStore(what);
        if (store is null) return;
        try
        {
            store.Collection(collection).Document(documentId).UpdateAsync("data." + id, value)
                .OnWorker(t => { if (t.IsFaulted) EngineLog.Log("[LuaHelper] " + what + " failed: " + ServiceTasks.Describe(t)); });
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    public static void getBlackList(Action<string>? callback) => ReadEntries(GlobalCollection, BlacklistDocument, parseEntries: false, callback);

    /// <summary>The load test: a document of the 60000 numbers 0..59999. Nothing is reported.</summary>
    public static void TextAsync()
    {
        try
        {
            var numbers = new JsonArray();
            for (int i = 0; i < 60000; i++) numbers.Add(i);
            _ = FirebaseManager.Instance?.store?.Collection("archives").Document(LoadTestDocument).SetAsync(new JsonObject { ["numbers"] = numbers })
                .ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        }
        catch (Exception)
        {
            // A load test reports nothing.
        }
    }

    /// <summary>key → entry of the document's "data" map; the document is created (only when absent) when missing.</summary>
    static void ReadEntries(string collection, string id, bool parseEntries, Action<string>? callback)
    {
        var store = RankStore("read " + collection + "/" + id);
        if (store is null)
        {
            callback?.Invoke("{}");
            return;
        }
        ServiceTasks.Start(() => store.Collection(collection).Document(id).GetSnapshotAsync()).OnMain(task =>
        {
            var map = new JsonObject();
            if (!task.IsFaulted && !task.IsCanceled)
            {
                var snapshot = task.Result;
                if (!snapshot.Exists) _ = FirebaseManager.Instance?.CreateInCollection(collection, id);
                else if (snapshot.Data?["data"] is JsonObject entries)
                    foreach (var (key, value) in entries) map[key] = parseEntries ? ParsedEntry(value) : ServiceJson.TextOf(value);
            }
            else
            {
                EngineLog.Log("[LuaHelper] read " + collection + "/" + id + " failed: " + ServiceTasks.Describe(task));
            }
            callback?.Invoke(map.ToJsonString());
        });
    }

    static JsonObject DataById(IReadOnlyList<DocumentSnapshot> docs)
    {
        var map = new JsonObject();
        foreach (var d in docs) map[d.Id] = d.Data?["data"]?.DeepClone();
        return map;
    }

    /// <summary>An entry is JSON text written by Lua; text that is not JSON stays text.</summary>
    static JsonNode? ParsedEntry(JsonNode? value)
    {
        string text = ServiceJson.TextOf(value);
        try { return JsonNode.Parse(text); }
        catch (JsonException) { return text; }
    }
}
