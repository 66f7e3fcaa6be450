using System.Net;
using System.Text.Json.Nodes;
using Gearwick.ServiceHost;
using Gearwick.Services;

namespace Gearwick.Tests.Services;

/// <summary>The client library against the real service host: documents, rules, billing, functions, notifications.</summary>
public sealed class ServiceHostTests : IAsyncLifetime
{
    ServiceHost.ServiceHost host = null!;
    string root = "";

    public async Task InitializeAsync()
    {
        root = Path.Combine(Path.GetTempPath(), "gw-host-" + Guid.NewGuid().ToString("N"));
        host = await ServiceHost.ServiceHost.StartAsync(0, root, new HostSettings { AdminKey = "k" });
    }

    public async Task DisposeAsync()
    {
        await host.DisposeAsync();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    ServiceClients Client() => new(new Uri(host.Address));

    async Task<(ServiceClients Clients, string Uid)> Guest()
    {
        var c = Client();
        var user = await c.Auth.SignInAnonymouslyAsync();
        return (c, user.UserId);
    }

    [Fact]
    public async Task Documents_round_trip_with_dotted_updates_and_server_timestamps()
    {
        var (c, uid) = await Guest();
        var doc = c.Store.Collection("archives").Document(uid);
        await doc.SetAsync(new JsonObject { ["data"] = new JsonObject { ["level"] = 3, ["bag"] = new JsonObject { ["gold"] = 10 } }, ["timestamp"] = FieldValue.ServerTimestamp });
        await doc.UpdateAsync([new("data.bag.gold", 25), new("data.bag.gems", 2), new("data.name", "x")]);
        var s = await doc.GetSnapshotAsync();
        Assert.True(s.Exists);
        Assert.Equal("""{"level":3,"bag":{"gold":25,"gems":2},"name":"x"}""", s.Data!["data"]!.ToJsonString());
        Assert.InRange((long)s.Data["timestamp"]!, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Equal(2, s.Version);

        await doc.DeleteAsync();
        Assert.False((await doc.GetSnapshotAsync()).Exists);
        var missing = await Assert.ThrowsAsync<ServiceException>(() => doc.UpdateAsync("data.level", 1));
        Assert.Equal(404, missing.Status);
    }

    [Fact]
    public async Task Queries_filter_order_and_limit_over_a_shared_collection()
    {
        var players = new List<(ServiceClients C, string Uid)>();
        for (int i = 0; i < 4; i++) players.Add(await Guest());
        int[] scores = [30, 10, 40, 20];
        for (int i = 0; i < 4; i++)
            await players[i].C.Store.Collection("ranks").Document(players[i].Uid)
                .SetAsync(new JsonObject { ["data"] = new JsonObject { ["score"] = scores[i], ["_debug"] = i == 3 ? 1 : 0, ["rankType"] = 1 } });
        var q = players[0].C.Store.Collection("ranks").WhereEqualTo("data._debug", 0).OrderByDescending("data.score").Limit(2);
        var top = await q.GetSnapshotAsync();
        Assert.Equal([players[2].Uid, players[0].Uid], top.Select(d => d.Id));
        var all = await players[1].C.Store.Collection("ranks").WhereEqualTo("data.rankType", 1).OrderBy("data.score").GetSnapshotAsync();
        Assert.Equal([10, 20, 30, 40], all.Select(d => (int)d.Data!["data"]!["score"]!));
    }

    [Fact]
    public async Task A_listener_sees_a_change_made_by_another_client()
    {
        var (a, uid) = await Guest();
        var doc = a.Store.Collection("executors").Document(uid);
        await doc.SetAsync(new JsonObject { ["script"] = "first" });
        var seen = new System.Collections.Concurrent.BlockingCollection<string>();
        using var listener = doc.Listen(s => seen.Add((string?)s.Data?["script"] ?? "-"));
        Assert.True(seen.TryTake(out var first, 5000));
        Assert.Equal("first", first);

        // The same user on a second client (another window signed in with the same session).
        using var sameUser = new ServiceClients(new Uri(host.Address), SessionCopy(a));
        await sameUser.Store.Collection("executors").Document(uid).UpdateAsync("script", "second");
        Assert.True(seen.TryTake(out var second, 5000));
        Assert.Equal("second", second);
    }

    string SessionCopy(ServiceClients signedIn)
    {
        // Sessions travel as the session file; write one for the first client and read it in the second.
        string file = Path.Combine(root, "session-" + Guid.NewGuid().ToString("N") + ".json");
        var user = signedIn.Auth.CurrentUser!;
        File.WriteAllText(file, new JsonObject
        {
            ["token"] = TokenOf(signedIn),
            ["user"] = new JsonObject { ["uid"] = user.UserId, ["displayName"] = user.DisplayName, ["providers"] = new JsonArray() },
        }.ToJsonString());
        return file;
    }

    static string TokenOf(ServiceClients c) =>
        (string)typeof(ServiceConnection).GetProperty("UserToken", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(c.Connection)!;

    [Fact]
    public async Task A_transaction_whose_read_changed_runs_its_body_again()
    {
        var (a, uid) = await Guest();
        var (b, _) = await Guest();
        var counter = a.Store.Collection("global").Document("rank_v2_77");
        Assert.True(await counter.CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject { ["count"] = 0 } }));
        int runs = 0;
        int result = await a.Store.RunTransactionAsync(async tx =>
        {
            runs++;
            var s = await tx.GetSnapshotAsync(counter);
            int count = (int)s.Data!["data"]!["count"]!;
            if (runs == 1) await b.Store.Collection("global").Document("rank_v2_77").UpdateAsync("data.count", 1); // the conflict
            tx.Update(counter, [new("data.count", count + 1)]);
            return count + 1;
        });
        Assert.Equal(2, runs);
        Assert.Equal(2, result);
        Assert.Equal(2, (int)(await counter.GetSnapshotAsync()).Data!["data"]!["count"]!);
    }

    [Fact]
    public async Task Clients_touch_only_their_own_documents_and_entries()
    {
        var (a, uidA) = await Guest();
        var (b, uidB) = await Guest();
        await a.Store.Collection("archives").Document(uidA).SetAsync(new JsonObject { ["data"] = new JsonObject { ["gold"] = 1 } });

        async Task Refused(Func<Task> call)
        {
            var e = await Assert.ThrowsAsync<ServiceException>(call);
            Assert.Equal(403, e.Status);
            Assert.StartsWith("PERMISSION_DENIED", e.Message);
        }

        await Refused(() => b.Store.Collection("archives").Document(uidA).SetAsync(new JsonObject { ["data"] = new JsonObject() }));
        await Refused(() => b.Store.Collection("archives").Document(uidA).GetSnapshotAsync());
        await Refused(() => b.Store.Collection("archives").Document(uidA).UpdateAsync("data.gold", 99));
        await Refused(() => b.Store.Collection("executors").Document(uidA).SetAsync(new JsonObject { ["script"] = "os.exit()" }));
        await Refused(() => b.Store.Collection("backups").AddAsync(new JsonObject { ["uid"] = uidA }));

        var group = a.Store.Collection("ranks_v2").Document("rank1_1");
        Assert.True(await group.CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject() }));
        await group.UpdateAsync("data." + uidA, "{\"score\":5}");
        await b.Store.Collection("ranks_v2").Document("rank1_1").UpdateAsync("data." + uidB, "{\"score\":7}");
        await Refused(() => b.Store.Collection("ranks_v2").Document("rank1_1").UpdateAsync("data." + uidA, "{\"score\":0}"));
        await Refused(() => b.Store.Collection("ranks_v2").Document("rank1_1").SetAsync(new JsonObject { ["data"] = new JsonObject() }));
        await Refused(() => b.Store.Collection("ranks_v2").Document("rank1_1").UpdateAsync("data." + uidB + ".x", "1"));
        Assert.False(await b.Store.Collection("ranks_v2").Document("rank1_1").CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject() }));
        var entries = (await b.Store.Collection("ranks_v2").Document("rank1_1").GetSnapshotAsync()).Data!["data"]!.AsObject();
        Assert.Equal(new[] { uidA, uidB }.Order(StringComparer.Ordinal), entries.Select(e => e.Key).Order(StringComparer.Ordinal));
        Assert.Equal("{\"score\":5}", (string?)entries[uidA]);

        // The document store answers nothing without a token.
        using var http = new HttpClient { BaseAddress = new Uri(host.Address) };
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("v1/docs/archives/" + uidA)).StatusCode);
    }

    [Fact]
    public async Task Tokens_and_nonces_are_kept_only_as_digests()
    {
        var (c, _) = await Guest();
        var apple = await c.Identity.SignInAsync("apple");
        var user = await c.Auth.SignInWithCredentialAsync(new Credential("apple.com", apple.IdToken, apple.RawNonce));
        Assert.Equal(["apple.com"], user.Providers);
        await Assert.ThrowsAsync<ServiceException>(() => c.Auth.SignInWithCredentialAsync(new Credential("apple.com", apple.IdToken, "other nonce")));
        await host.DisposeAsync();
        byte[] db = File.ReadAllBytes(Path.Combine(root, "services.db"));
        string wal = Path.Combine(root, "services.db-wal");
        string text = System.Text.Encoding.Latin1.GetString(db) + (File.Exists(wal) ? File.ReadAllText(wal, System.Text.Encoding.Latin1) : "");
        Assert.DoesNotContain(apple.IdToken, text);
        Assert.DoesNotContain(apple.RawNonce, text);
        Assert.DoesNotContain(TokenOf(c), text);
        host = await ServiceHost.ServiceHost.StartAsync(0, root, new HostSettings { AdminKey = "k" });
    }

    [Fact]
    public async Task Receipts_are_signed_and_open_purchases_come_back_until_confirmed()
    {
        var (c, uid) = await Guest();
        var outcome = await c.Billing.PurchaseAsync("gems_small");
        var purchase = outcome.Purchase!;
        string pem = await new HttpClient().GetStringAsync(host.Address + "v1/billing/key");
        var payload = ReceiptSigner.Verify(purchase.Receipt, pem)!;
        Assert.Equal(uid, (string?)payload["uid"]);
        Assert.Equal("gems_small", (string?)payload["productId"]);
        // Another product's payload under this receipt's signature.
        string otherPayload = System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(payload.ToJsonString().Replace("gems_small", "gems_large")));
        string forged = otherPayload + purchase.Receipt[purchase.Receipt.IndexOf('.')..];
        Assert.Null(ReceiptSigner.Verify(forged, pem));

        var verified = await c.Functions.InvokeAsync("verify_receipt", new JsonObject { ["receipt"] = purchase.Receipt }.ToJsonString());
        Assert.Equal(200, verified.StatusCode);
        Assert.True((bool)JsonNode.Parse(verified.Payload)!["valid"]!);

        Assert.Equal([purchase.PurchaseId], (await c.Billing.OpenPurchasesAsync()).Select(p => p.PurchaseId));
        await c.Billing.ConfirmAsync(purchase.PurchaseId);
        Assert.Empty(await c.Billing.OpenPurchasesAsync());
        Assert.Equal("ProductUnavailable", (await c.Billing.PurchaseAsync("no_such_product")).FailureReason);
    }

    [Fact]
    public async Task Cloud_functions_answer_with_payload_or_error_status()
    {
        using var c = Client();
        var echo = await c.Functions.InvokeAsync("echo", "{\"a\":1}");
        Assert.Equal((200, "{\"a\":1}"), (echo.StatusCode, echo.Payload));
        var fail = await c.Functions.InvokeAsync("fail", "{}");
        Assert.Equal(500, fail.StatusCode);
        Assert.Contains("failed on purpose", fail.FunctionError);
        Assert.Equal(404, (await c.Functions.InvokeAsync("nope", "")).StatusCode);
        Assert.Contains("verify_receipt", await c.Functions.ListAsync());
    }

    [Fact]
    public async Task Notifications_are_scheduled_cancelled_and_delivered_into_the_schedule_file()
    {
        using var c = Client();
        await c.Notifications.RegisterChannelsAsync([new NotificationChannel("game_channel0", "Default Game Channel", "Generic notifications")]);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int due = await c.Notifications.ScheduleAsync(new LocalNotification("Now", "due", "game_channel0", now - 1));
        int later = await c.Notifications.ScheduleAsync(new LocalNotification("Later", "tomorrow", "reminder_channel1", now + 86400, BadgeNumber: 3));
        int gone = await c.Notifications.ScheduleAsync(new LocalNotification("Gone", "cancelled", "news_channel2", now + 60));
        await c.Notifications.CancelAsync(gone);
        host.Notifications.DeliverDue(now);
        var state = await c.Notifications.ScheduleStateAsync();
        Assert.Equal([later], state["scheduled"]!.AsArray().Select(n => (int)n!["id"]!));
        Assert.Equal(3, (int)state["scheduled"]![0]!["badge"]!);
        Assert.Equal([due], state["delivered"]!.AsArray().Select(n => (int)n!["id"]!));
        Assert.Equal("game_channel0", (string?)state["channels"]![0]!["id"]);
        string file = File.ReadAllText(Path.Combine(root, "notifications.json"));
        Assert.Contains("\"Later\"", file);
        Assert.DoesNotContain("\"Gone\"", file);
        await c.Notifications.CancelAllAsync();
        Assert.Empty((await c.Notifications.ScheduleStateAsync())["scheduled"]!.AsArray());
    }
}
