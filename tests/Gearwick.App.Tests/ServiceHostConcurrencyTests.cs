/*
 * Drives one host process with many signed-in clients at once and compares what the host stored
 * with what the callers saw succeed. Register adds one player to a counter document inside a
 * transaction, and Counted turns that document back into a total. The first test compares the
 * total with the successful calls; the second kills the host under load, restarts it on the same
 * data folder and reopens the players from their session files.
 */
using System.Text.Json.Nodes;
using Gearwick.ServiceHost;
using Gearwick.Services;

namespace Gearwick.App.Tests;

/// <summary>
/// Many players on one leaderboard counter at once, and a host killed in the middle of writes: no
/// counted registration and no acknowledged write is lost.
/// </summary>
public class ServiceHostConcurrencyTests
{
    /// <summary>
    /// Register fills groups to this size and Counted multiplies by it, so both must use the same
    /// value.
    /// </summary>
    const int GroupSize = 3;

    /// <summary>One registration as the leaderboard makes it: into the newest group while it has room, else into a new one.</summary>
    static Task<long> Register(ServiceClients c, string counterId) => c.Store.RunTransactionAsync(async tx =>
    {
        var counter = c.Store.Collection("global").Document(counterId);
        // Read through the transaction, so the values and the update below stand or fall together.
        // With a plain read, two players could both see count 1 and both write 2, losing one.
        var data = (await tx.GetSnapshotAsync(counter)).Data?["data"];
        long rank = (long?)data?["rank"] ?? 0, count = (long?)data?["count"] ?? 0;
        // Rank 0 means that no group exists yet. Without that check an empty counter would pass as
        // a group with room, and the caller would get rank 0.
        if (rank != 0 && count < GroupSize)
        {
            tx.Update(counter, [new("data.count", count + 1)]);
            return rank;
        }
        // Opens the next group with this player in it: rank 1 with count 3 becomes rank 2 with
        // count 1.
        tx.Update(counter, [new("data.rank", rank + 1), new("data.count", 1)]);
        return rank + 1;
    });

    /// <summary>How many players the counter has counted.</summary>
    static async Task<long> Counted(ServiceClients c, string counterId)
    {
        var data = (await c.Store.Collection("global").Document(counterId).GetSnapshotAsync()).Data!["data"]!;
        // Groups before the newest are full, so rank 7 with count 2 gives 6 * 3 + 2 = 20. Needs at
        // least one registration, as an empty counter has no rank to read.
        return ((long)data["rank"]! - 1) * GroupSize + (long)data["count"]!;
    }

    static async Task<List<ServiceClients>> Guests(string address, int n, string? sessionDir = null)
    {
        var clients = new List<ServiceClients>();
        for (int i = 0; i < n; i++)
        {
            // The file name carries the player's index, by which the restart test finds the same
            // player again.
            var c = new ServiceClients(new Uri(address), sessionDir is null ? null : Path.Combine(sessionDir, "player" + i + ".json"));
            await c.Auth.SignInAnonymouslyAsync();
            clients.Add(c);
        }
        return clients;
    }

    [Fact]
    public async Task Twenty_players_registering_on_one_counter_lose_no_registration()
    {
        string dir = AppProcess.TempDir();
        var host = ServicesRunTests.HostProcess.Start(dir, new HostSettings());
        var clients = await Guests(host.Address, 20);
        try
        {
            // True only when this call created the document, so the count is known to start from
            // nothing.
            Assert.True(await clients[0].Store.Collection("global").Document("rank_v25").CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject() }));
            var outcomes = await Task.WhenAll(clients.Select(async c =>
            {
                // A successful rank is at least 1. A ServiceException counts as not registered;
                // other exceptions fail the test.
                try { return await Register(c, "rank_v25") > 0; }
                catch (ServiceException) { return false; }
            }));
            int succeeded = outcomes.Count(ok => ok);
            // Up to two players may be turned away, but the next check allows no difference
            // between successes and the stored total.
            Assert.True(succeeded >= 18, succeeded + " of 20 registrations went through");
            Assert.Equal(succeeded, await Counted(clients[0], "rank_v25"));
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_host_killed_in_the_middle_of_writes_keeps_every_acknowledged_one()
    {
        string dir = AppProcess.TempDir();
        string data = Path.Combine(dir, "host");
        var host = ServicesRunTests.HostProcess.Start(data, new HostSettings());
        var writers = await Guests(host.Address, 6, dir);
        // A folder of their own, since their files are also named from player0 and would overwrite
        // the writers' sessions.
        var registrars = await Guests(host.Address, 3, Path.Combine(dir, "registrars"));
        try
        {
            Assert.True(await writers[0].Store.Collection("global").Document("rank_v26").CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject() }));
            // Each writer sets only its own slot, and the slots are read after all writers have
            // ended. The registrars share one number, hence the Interlocked increment.
            var acked = new long[writers.Count];
            long registered = 0;
            var writing = writers.Select((c, i) => Task.Run(async () =>
            {
                var save = c.Store.Collection("archives").Document(c.Auth.CurrentUser!.UserId);
                try
                {
                    for (long n = 1; ; n++)
                    {
                        await save.SetAsync(new JsonObject { ["data"] = new JsonObject { ["n"] = n, ["pad"] = new string('p', 2000) } });
                        // Reached only once the host has answered, so the slot holds the last
                        // acknowledged n.
                        acked[i] = n;
                    }
                }
                catch (ServiceException) { }
            })).Concat(registrars.Select(c => Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        await Register(c, "rank_v26");
                        Interlocked.Increment(ref registered);
                    }
                }
                catch (ServiceException) { }
            }))).ToList();

            await Task.Delay(700);
            await host.DisposeAsync(); // SIGKILL, mid-write
            // The loops have no other end than the ServiceException a dead host causes. Waiting
            // for them makes the tallies final before they are compared.
            await Task.WhenAll(writing).WaitAsync(TimeSpan.FromSeconds(30));
            // With no acknowledged write, the range check below would prove nothing.
            Assert.All(acked, n => Assert.True(n > 0, "a writer never got a write through"));

            // Assigned to the same variable, so the cleanup stops this second process. Clients
            // from here on are built with its address.
            host = ServicesRunTests.HostProcess.Start(data, new HostSettings());
            Assert.Equal("ok", (string?)ServiceHostClient.Execute(data, "PRAGMA integrity_check"));
            for (int i = 0; i < writers.Count; i++)
            {
                // The same players after the restart: their sessions are kept too.
                using var again = new ServiceClients(new Uri(host.Address), Path.Combine(dir, "player" + i + ".json"));
                var saved = await again.Store.Collection("archives").Document(writers[i].Auth.CurrentUser!.UserId).GetSnapshotAsync();
                long n = (long)saved.Data!["data"]!["n"]!;
                Assert.InRange(n, acked[i], acked[i] + 1); // the write in flight may or may not have landed
            }
            using var reader = new ServiceClients(new Uri(host.Address), Path.Combine(dir, "player0.json"));
            // Each registrar has at most one call open at the kill, which may be stored but
            // unanswered: 50 acknowledged calls allow a total of 50 to 53.
            Assert.InRange(await Counted(reader, "rank_v26"), registered, registered + registrars.Count);
        }
        finally
        {
            foreach (var c in writers.Concat(registrars)) c.Dispose();
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }
}
