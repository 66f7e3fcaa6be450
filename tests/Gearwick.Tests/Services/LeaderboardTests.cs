using System.Text.Json.Nodes;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Services;

/// <summary>The leaderboard functions of LuaHelper, called from Lua, against the real service host.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class LeaderboardTests : IAsyncLifetime
{
    ServiceWorld world = null!;
    FirebaseManager fm = null!;
    string uid = "";

    public async Task InitializeAsync()
    {
        world = await ServiceWorld.StartAsync();
        fm = world.StartSignIn();
        fm.Login();
        world.StepUntilEvent("firebase_authed|succeed");
        uid = fm.GetUserId();
        world.Run("results = {} function keep(r) results[#results + 1] = tostring(r) end");
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    List<string> Results => ((string)world.Lua.DoString("return table.concat(results, '\\n')")[0]!).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    string Next(string lua)
    {
        int before = Results.Count;
        world.Run(lua);
        world.StepUntil(() => Results.Count > before, lua);
        return Results[before];
    }

    async Task<JsonObject?> Doc(string collection, string id) => (await fm.store!.Collection(collection).Document(id).GetSnapshotAsync()).Data;

    [Fact]
    public async Task Registration_with_groups_of_three()
    {
        var got = new List<string>();
        for (int i = 0; i < 6; i++) got.Add(Next("LuaHelper.registerRanker(keep, 5, 1000, 3)"));
        // First: the counter is made (0). Second: group 1 opens (the number read before, 0). Then 1, 1
        // fill group 1 to three; the fifth opens group 2 (read: 1); the sixth joins it.
        Assert.Equal(["0", "0", "1", "1", "1", "2"], got);
        var counter = (await Doc("global", "rank_v25"))!["data"]!;
        Assert.Equal((2, 2, 4600L), ((int)counter["rank"]!, (int)counter["count"]!, (long)counter["timestamp"]!));
        Assert.NotNull(await Doc("ranks_v2", "rank5_1"));
        Assert.NotNull(await Doc("ranks_v2", "rank5_2"));
        var steps = HostServices.DefaultEvents.Events.Where(e => e.Name == "rank_query").Select(e => e["strParam"]).Take(4);
        Assert.Equal(["register_start", "register_result", "result_snapshot", "register_result_success"], steps);
    }

    [Fact]
    public async Task Group_entries_upload_read_back_and_stay_each_players_own()
    {
        Assert.Equal("{}", Next("LuaHelper.queryRankDataV2('ignored', 3, 1, keep)"));
        world.StepUntil(() => Doc("ranks_v2", "rank3_1").Result != null, "the group document");
        world.Run($"LuaHelper.uploadRankDataV2('ignored', '3', '1', '{uid}', '{{\"score\":42,\"name\":\"me\"}}')");
        world.StepUntil(() => Doc("ranks_v2", "rank3_1").Result!["data"]!.AsObject().Count == 1, "the upload");
        Assert.Equal($"{{\"{uid}\":{{\"score\":42,\"name\":\"me\"}}}}", Next("LuaHelper.queryRankDataV2('ignored', 3, 1, keep)"));

        // Another player's entry and a dotted id are refused; a second player's group read does not wipe the first.
        using var other = world.NewClients();
        await other.Auth.SignInAnonymouslyAsync();
        await Assert.ThrowsAsync<Gearwick.Services.ServiceException>(() => other.Store.Collection("ranks_v2").Document("rank3_1").UpdateAsync("data." + uid, "{\"score\":0}"));
        world.Run($"LuaHelper.uploadRankDataV2('ignored', '3', '1', '{uid}.score', '0')");
        Assert.Contains("uploadRankDataV2: bad id", world.LogText);
        Assert.False(await other.Store.Collection("ranks_v2").Document("rank3_1").CreateIfAbsentAsync(new JsonObject { ["data"] = new JsonObject() }));
        Assert.Equal(42, (int)JsonNode.Parse((string)(await Doc("ranks_v2", "rank3_1"))!["data"]![uid]!)!["score"]!);
    }

    [Fact]
    public async Task Sorted_queries_limit_to_ten_and_keep_each_calls_callback()
    {
        var players = new List<Gearwick.Services.ServiceClients>();
        try
        {
            for (int i = 0; i < 12; i++)
            {
                var p = world.NewClients();
                players.Add(p);
                var user = await p.Auth.SignInAnonymouslyAsync();
                await p.Store.Collection("ranks").Document(user.UserId).SetAsync(new JsonObject
                {
                    ["data"] = new JsonObject { ["score"] = i, ["level"] = 100 - i, ["_debug"] = 0, ["rankType"] = 1, ["rankGroup"] = i % 2 },
                });
            }
            world.Run("""
                a, b = nil, nil
                LuaHelper.FirebaseQuery('ranks', 'score', true, 0, function(r) a = r end)
                LuaHelper.FirebaseQuery('ranks', 'level', false, 3, function(r) b = r end)
                """);
            world.StepUntil(() => world.Lua.DoString("return a ~= nil and b ~= nil")[0] is true, "both sorted queries");
            var top = JsonNode.Parse((string)world.Lua.DoString("return a")[0]!)!.AsObject();
            var low = JsonNode.Parse((string)world.Lua.DoString("return b")[0]!)!.AsObject();
            Assert.Equal(10, top.Count);
            Assert.Equal(11, (int)top.First().Value!["score"]!);
            Assert.Equal([89, 90, 91], low.Select(e => (int)e.Value!["level"]!));

            var group = JsonNode.Parse(Next("LuaHelper.queryRankData('ranks', 1, 1, 4, keep)"))!.AsObject();
            Assert.Equal(4, group.Count);
            Assert.All(group, e => Assert.Equal(1, (int)e.Value!["rankGroup"]!));
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }

    [Fact]
    public void The_blacklist_is_created_once_and_takes_only_the_players_own_entry()
    {
        Assert.Equal("{}", Next("LuaHelper.getBlackList(keep)"));
        world.StepUntil(() => Doc("global", "blacklist").Result != null, "the blacklist document");
        world.Run($"LuaHelper.updateBlackList('{uid}', 'flagged')");
        world.StepUntil(() => Doc("global", "blacklist").Result!["data"]!.AsObject().Count == 1, "the entry");
        Assert.Equal($"{{\"{uid}\":\"flagged\"}}", Next("LuaHelper.getBlackList(keep)"));
        world.Run("LuaHelper.updateBlackList('someone-else', 'flagged')");
        world.StepUntil(() => world.LogText.Contains("updateBlackList failed: One or more errors occurred. (PERMISSION_DENIED"), "the refusal");
    }
}
