/*
 * Runs the client library against a host process that each test starts for itself in a temporary
 * folder. A test hands its body to WithHost, which makes the folder, lets an optional prepare step
 * write into it, starts the host, runs the body with the host's address and the folder, then stops
 * the host and deletes the folder. Results are checked through the client and also behind it: raw
 * requests, SQL on the host's database and its notifications file, all reached through that same
 * folder.
 */
using System.Text.Json.Nodes;
using Gearwick.ServiceHost;
using Gearwick.Services;

namespace Gearwick.App.Tests;

/// <summary>
/// The client library against the service host process: tokens that expire and are renewed, identity
/// tokens that expire and are spent once, a provider account that stays one account, an account's
/// deletion with everything of its own, a session from an older host that keeps its account, and a
/// notification schedule that bad entries cannot stop.
/// </summary>
public class ServiceHostAccountTests
{
    static async Task WithHost(HostSettings settings, Func<string, string, Task> test, Action<string>? prepare = null)
    {
        string dir = AppProcess.TempDir();
        // Must come before the start: the old database or schedule has to be in the folder when
        // the host first opens it.
        prepare?.Invoke(dir);
        var host = ServicesRunTests.HostProcess.Start(dir, settings);
        try
        {
            // Awaited here rather than returned, so the host and its folder outlive the whole
            // body.
            await test(host.Address, dir);
        }
        finally
        {
            // The process ends before its folder goes, since it keeps files there in use.
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Reads the file at the moment of the call, so a token taken before a wait stays the old one
    /// whatever the client saves later.
    /// </summary>
    static string SavedToken(string sessionFile) => (string)JsonNode.Parse(File.ReadAllText(sessionFile))!["token"]!;

    [Fact]
    public Task Expired_tokens_are_renewed_and_identity_tokens_expire_and_map_to_one_account() =>
        WithHost(new HostSettings { SessionSeconds = 2, IdTokenSeconds = 2 }, async (address, dir) =>
        {
            string session = Path.Combine(dir, "session.json");
            using var c = new ServiceClients(new Uri(address), session);
            string uid = (await c.Auth.SignInAnonymouslyAsync()).UserId;
            // Fetched now but not spent until after the wait, so the refusal below comes from its
            // age and not from an earlier use.
            var idp = await c.Identity.SignInAsync("google");
            var save = c.Store.Collection("archives").Document(uid);
            await save.SetAsync(new JsonObject { ["data"] = new JsonObject { ["level"] = 1 } });
            string firstToken = SavedToken(session);
            // Both lifetimes are 2 seconds, so 2300 ms leaves every token issued above at least
            // 300 ms past its end.
            await Task.Delay(2300);

            // Both the user's and the installation's token have run out: the client renews them.
            await save.UpdateAsync("data.level", 2);
            // The save held level 1 before the wait; reading 2 shows that the update itself went
            // through, not only the renewal.
            Assert.Equal(2, (int)(await save.GetSnapshotAsync()).Data!["data"]!["level"]!);
            Assert.NotEmpty(await c.Billing.ProductsAsync());
            using var raw = new ServiceHostClient(address, dir);
            // A raw request has no client to renew for it. The 401 proves the first token really
            // expired; without it, the calls above could have passed on a token that was still
            // good.
            Assert.Equal(401, (await raw.Send("GET", "v1/docs/archives/" + uid, "Bearer " + firstToken)).Status);
            // The next start of the game, with the session file of this one.
            using (var next = new ServiceClients(new Uri(address), session))
                Assert.True((await next.Store.Collection("archives").Document(uid).GetSnapshotAsync()).Exists);

            var late = await Assert.ThrowsAsync<ServiceException>(() => c.Auth.SignInWithCredentialAsync(new Credential("google.com", idp.IdToken)));
            Assert.Equal(400, late.Status);

            // Two installs signing in with the provider reach the same account.
            var uids = new List<string>();
            for (int install = 0; install < 2; install++)
            {
                // No session file is given, so each round starts without a saved account, like a
                // fresh install. Its identity token is spent at once, inside the 2 seconds.
                using var other = new ServiceClients(new Uri(address));
                var token = await other.Identity.SignInAsync("google");
                uids.Add((await other.Auth.SignInWithCredentialAsync(new Credential("google.com", token.IdToken))).UserId);
            }
            Assert.Equal(uids[0], uids[1]);
        });

    [Fact]
    public Task A_session_from_a_host_whose_tokens_never_expired_keeps_its_account()
    {
        const string uid = "OldPlayer0000000000000000000", token = "old-session-token";
        // The prepared sessions table has no expiry column and holds only the digest of the token,
        // while the session file holds the token itself. The host can match the two only if it
        // still digests tokens the same way.
        return WithHost(new HostSettings(), async (address, dir) =>
        {
            string session = Path.Combine(dir, "old-session.json");
            // Written before the client is constructed, because the client gets its account from
            // this file: the test never signs in.
            File.WriteAllText(session, new JsonObject
            {
                ["token"] = token, ["user"] = new JsonObject { ["uid"] = uid, ["displayName"] = "Guest-Old", ["providers"] = new JsonArray() },
            }.ToJsonString());
            using var c = new ServiceClients(new Uri(address), session);
            var save = c.Store.Collection("archives").Document(uid);
            await save.SetAsync(new JsonObject { ["data"] = new JsonObject { ["level"] = 7 } });
            Assert.Equal(7, (int)(await save.GetSnapshotAsync()).Data!["data"]!["level"]!);
        }, prepare: dir => ServiceHostClient.Execute(dir, """
            CREATE TABLE users (uid TEXT PRIMARY KEY, display_name TEXT NOT NULL, created INTEGER NOT NULL);
            CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, uid TEXT, kind TEXT NOT NULL);
            INSERT INTO users VALUES ($u, 'Guest-Old', 0);
            INSERT INTO sessions VALUES ($h, $u, 'user');
            """, ("$u", uid), ("$h", ServiceDatabase.Digest(token))));
    }

    [Fact]
    public Task Deleting_an_account_removes_its_documents_and_purchases_and_ends_its_streams() =>
        WithHost(new HostSettings(), async (address, dir) =>
        {
            using var alice = new ServiceClients(new Uri(address));
            using var bob = new ServiceClients(new Uri(address));
            string a = (await alice.Auth.SignInAnonymouslyAsync()).UserId;
            string b = (await bob.Auth.SignInAnonymouslyAsync()).UserId;
            await alice.Store.Collection("archives").Document(a).SetAsync(new JsonObject { ["data"] = new JsonObject { ["level"] = 4 } });
            // A backup gets an id of its own and names its owner only in the body's uid field,
            // unlike the archive, whose id is the uid. The count after the deletion therefore
            // looks at both.
            await alice.Store.Collection("backups").AddAsync(new JsonObject { ["uid"] = a, ["data"] = new JsonObject() });
            await bob.Store.Collection("archives").Document(b).SetAsync(new JsonObject { ["data"] = new JsonObject { ["level"] = 1 } });
            var group = alice.Store.Collection("ranks_v2").Document("rank1_1");
            await group.CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject() });
            // Adds the account as one field of a document shared with others, which must outlive
            // the account.
            await group.UpdateAsync("data." + a, "{}");
            await alice.Billing.PurchaseAsync("gems_small");
            var executor = alice.Store.Collection("executors").Document(a);
            await executor.SetAsync(new JsonObject { ["script"] = "x" });
            // Continuations run asynchronously so that the test does not resume inside the
            // listener's callback.
            var ended = new TaskCompletionSource<Exception>(TaskCreationOptions.RunContinuationsAsynchronously);
            var first = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using var listening = executor.Listen(_ => first.TrySetResult(), e => ended.TrySetResult(e));
            // The first snapshot proves the stream is open. Deleting earlier could leave no stream
            // for the host to end.
            await first.Task.WaitAsync(TimeSpan.FromSeconds(10));

            await alice.Auth.DeleteUserAsync();
            // The listener's error arrives as the task's result, so this await returns normally;
            // only a stream still open after 10 seconds throws.
            await ended.Task.WaitAsync(TimeSpan.FromSeconds(10));
            long Count(string sql) => (long)ServiceHostClient.Execute(dir, sql, ("$u", a))!;
            // Covers the archive and the executor by id and the backup by its body's uid, so a
            // single leftover makes the count 1.
            Assert.Equal(0, Count("SELECT count(*) FROM documents WHERE id = $u OR json_extract(body, '$.uid') = $u"));
            Assert.Equal(0, Count("SELECT count(*) FROM purchases WHERE uid = $u"));
            // The shared group and the other player's save stay.
            Assert.True((await bob.Store.Collection("ranks_v2").Document("rank1_1").GetSnapshotAsync()).Exists);
            Assert.True((await bob.Store.Collection("archives").Document(b).GetSnapshotAsync()).Exists);
        });

    [Fact]
    public Task Bad_entries_in_the_schedule_file_never_stop_the_deliveries() => WithHost(new HostSettings(), async (address, dir) =>
    {
        string file = Path.Combine(dir, "notifications.json");
        using var c = new ServiceClients(new Uri(address));
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Due one second ago, so it can be delivered without waiting for a future time.
        int id = await c.Notifications.ScheduleAsync(new LocalNotification("Later", "now", "game_channel0", now - 1));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Delivery happens in the host on its own time, so the state is polled every 100 ms, for
        // 10 seconds at most.
        while (!(await c.Notifications.ScheduleStateAsync())["delivered"]!.AsArray().Any(n => (int)n!["id"]! == id))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the notification was not delivered: " + File.ReadAllText(file));
            await Task.Delay(100);
        }
        // The entries from an earlier host, a time that is text and a title that is a number, went out at start.
        var delivered = JsonNode.Parse(File.ReadAllText(file))!["delivered"]!.AsArray().Select(n => (int)n!["id"]!);
        // Sorted because the order of delivery is not under test. The list matches only if each
        // entry was delivered exactly once and the new id is above 2; the prepared file's nextId
        // is 3.
        Assert.Equal([1, 2, id], delivered.Order());
    }, prepare: dir => File.WriteAllText(Path.Combine(dir, "notifications.json"), """
        {"nextId": 3, "channels": {}, "delivered": [],
         "scheduled": [{"id": 1, "owner": "install:old", "deliverAt": "tomorrow", "title": 5}, {"id": 2, "owner": "install:old", "deliverAt": 0, "title": "due"}]}
        """));
}
