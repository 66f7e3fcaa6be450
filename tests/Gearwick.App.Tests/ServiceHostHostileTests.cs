/*
 * Starts a real service host on a fresh data folder, sends it requests from two guest players, and
 * judges both the answers and the stored data. WithHost owns the process and the folder for one
 * test and hands the test body a connected client. The large test first sets up documents,
 * purchases and tokens, then plays a table of Case records in order and compares the stored state
 * around each one. The two others follow a purchase receipt and an overly deep document through
 * the same client. Order matters, because the requests of one test share one host and its data.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gearwick.ServiceHost;

namespace Gearwick.App.Tests;

/// <summary>
/// The service host as its own program, attacked by one player against another and against the shared
/// documents: every hostile request gets its refusal and leaves every stored byte as it was.
/// </summary>
public class ServiceHostHostileTests
{
    /// <summary>
    /// The key is the one the client holds, so that a request sent with admin: true can match the
    /// host's setting.
    /// </summary>
    static HostSettings Settings() => new() { AdminKey = ServiceHostClient.AdminKey };

    /// <summary>
    /// Gives one test a host and folder of its own. The finally block ends the process before it
    /// deletes the folder, because the host keeps its data there and a file still open can make the
    /// delete fail. The type parameter only gives the async lambda something to return; the tests
    /// here return true.
    /// </summary>
    static async Task<T> WithHost<T>(HostSettings settings, Func<ServiceHostClient, Task<T>> test)
    {
        string dir = AppProcess.TempDir();
        var host = ServicesRunTests.HostProcess.Start(dir, settings);
        using var client = new ServiceHostClient(host.Address, dir);
        try
        {
            return await test(client);
        }
        finally
        {
            await host.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A map nested <paramref name="depth"/> deep ({"a":1} is 1 deep).</summary>
    static string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    static string Bearer(string token) => "Bearer " + token;

    /// <summary>
    /// Status is the expected answer. A row that leaves out ContentType sends JSON, so an explicit
    /// null is a case of its own: "no content type". A null Auth marks a request without a token.
    /// </summary>
    sealed record Case(string What, int Status, string Method, string Path, string? Auth, byte[]? Body, string? ContentType = "application/json");

    /// <summary>
    /// Whatever is meant to change data stands before the first snapshot or after the loop. A row
    /// added to the table must therefore leave the stored data alone, even if it expects a success.
    /// </summary>
    [Fact]
    public Task Hostile_requests_are_refused_and_change_nothing() => WithHost(Settings(), async h =>
    {
        var (alice, aliceToken) = await h.Guest();
        var (bob, bobToken) = await h.Guest();
        string a = Bearer(aliceToken), b = Bearer(bobToken);
        string idToken = "";
        // A path of sixteen steps: data, then s0 to s14. Setting a map 58 deep there would store
        // 16 + 58 = 74 levels, while the request body is only 2 + 58 = 60 deep. The row that uses
        // it is thus about the depth of the result, not the depth of the body.
        string sixteen = "data." + string.Join('.', Enumerable.Range(0, 15).Select(i => "s" + i));
        // One copy makes a body of about 1.4 million bytes, which should be read and then refused
        // as a document (400). Two copies make about 2.8 million, which should be refused as a
        // body (413). If a cap changes, the document cap must stay below one copy and the body cap
        // between one and two.
        string big = new('x', 1_400_000);
        string Fill(string s) => s.Replace("@ALICE", alice).Replace("@BOB", bob).Replace("@IDTOKEN", idToken).Replace("@SIXTEEN", sixteen)
            .Replace("@NESTED58", Nested(58)).Replace("@BIG", big);

        // What there is to attack: alice's save and backup, a leaderboard group, its counter, the
        // blacklist with alice's flag, a consumed and an open purchase, a spent identity token.
        Assert.Equal(200, (await h.Send("PUT", "v1/docs/archives/" + alice, a, """{"data":{"data":{"level":3}}}""")).Status);
        // The answer is kept because its id addresses this backup in a later row, where alice
        // tries to replace it with a document that has no uid.
        var backup = await h.Send("POST", "v1/docs/backups", a, Fill("""{"data":{"uid":"@ALICE","data":{"level":2}}}"""));
        Assert.Equal(200, backup.Status);
        Assert.Equal(200, (await h.Send("PUT", "v1/docs/ranks_v2/rank1_1?mode=create", a, """{"data":{"data":{}}}""")).Status);
        // The key under fields is a dotted path, so this sets one entry inside data, named by
        // alice's id, whose value is a string that itself holds JSON. Bob's attempt to overwrite
        // exactly this entry comes later.
        Assert.Equal(200, (await h.Send("PATCH", "v1/docs/ranks_v2/rank1_1", a, Fill("""{"fields":{"data.@ALICE":"{\"level\":3}"}}"""))).Status);
        // The counter is created empty and gets its numbers by an update, since a create that
        // already carries a rank is one of the requests refused below.
        Assert.Equal(200, (await h.Send("PUT", "v1/docs/global/rank_v21?mode=create", a, """{"data":{"data":{}}}""")).Status);
        // Rank 1 and count 1 are the base for the counter rows: count 3 is a step of two, rank 3
        // skips a group, and rank 2 with count 2 opens a group with two players. Other numbers
        // here would change what those rows test.
        Assert.Equal(200, (await h.Send("PATCH", "v1/docs/global/rank_v21", a, """{"fields":{"data.rank":1,"data.count":1,"data.timestamp":1767229200}}""")).Status);
        Assert.Equal(200, (await h.Send("PUT", "v1/docs/global/blacklist?mode=create", b, """{"data":{"data":{}}}""")).Status);
        // Alice sets her own flag, so the row in which she writes "0" is an attempt to clear a
        // flag that is really there.
        Assert.Equal(200, (await h.Send("PATCH", "v1/docs/global/blacklist", a, Fill("""{"fields":{"data.@ALICE":"1"}}"""))).Status);
        var consumed = (await h.Send("POST", "v1/billing/purchases", a, """{"productId":"gems_small"}""")).Json!["purchase"]!;
        Assert.Equal(200, (await h.Send("POST", "v1/billing/purchases/" + consumed["purchaseId"] + "/confirm", a, (byte[]?)null)).Status);
        // Stays unconfirmed, so the 404 for bob's attempt to confirm it cannot come from the
        // purchase having been consumed already.
        var open = (await h.Send("POST", "v1/billing/purchases", a, """{"productId":"gems_small"}""")).Json!["purchase"]!;
        idToken = (string)(await h.Send("POST", "v1/idp/google/signin", a, (byte[]?)null)).Json!["idToken"]!;
        // The first use of the identity token has to succeed; only then does the same body in the
        // table test a second use.
        Assert.Equal(200, (await h.Send("POST", "v1/auth/credential", null, Fill("""{"provider":"google.com","idToken":"@IDTOKEN"}"""))).Status);

        // Placeholders are expanded while the table is being built. Bodies are bytes and not
        // strings so that a row can carry invalid UTF-8: 0xff and 0xfe, put between two quote
        // bytes (0x22), never occur in valid UTF-8.
        byte[] Text(string s) => Encoding.UTF8.GetBytes(Fill(s));
        string save = "v1/docs/archives/" + alice;
        // The rows run from top to bottom against the state set up above. The commit that expects
        // 409 pairs an update alice may make with a create that collides; since the stored data
        // must stay equal, it also shows that the update is not kept when the create fails. The
        // lower-case scheme row is the one success, and it only reads.
        Case[] cases =
        [
            // Bodies: never turned into an empty save.
            new("a cut upload", 400, "PUT", save, a, Text("""{"data":{"data":{"level":""")),
            new("text that is not JSON", 400, "PUT", save, a, Text("hello")),
            new("a list for a body", 400, "PUT", save, a, Text("[1,2]")),
            new("a list for the document", 400, "PUT", save, a, Text("""{"data":[1]}""")),
            new("a number for the document", 400, "PUT", save, a, Text("""{"data":5}""")),
            new("no document at all", 400, "PUT", save, a, Text("{}")),
            new("an empty body", 400, "PUT", save, a, []),
            new("a text content type", 400, "PUT", save, a, Text("""{"data":{}}"""), "text/plain"),
            new("no content type", 400, "PUT", save, a, Text("""{"data":{}}"""), null),
            new("another charset", 400, "PUT", save, a, Text("""{"data":{}}"""), "application/json; charset=latin1"),
            new("invalid UTF-8", 400, "PUT", save, a, [.. Text("""{"data":{"name":"""), 0x22, 0xff, 0xfe, 0x22, .. Text("}}")]),
            new("a body past the nesting limit", 400, "PUT", save, a, Text("{\"data\":" + Nested(70) + "}")),
            new("an update that would store a document past the nesting limit", 400, "PATCH", save, a, Text("""{"fields":{"@SIXTEEN":@NESTED58}}""")),
            new("a document past the size cap", 400, "PUT", save, a, Text("""{"data":{"blob":"@BIG"}}""")),
            new("a body past the size cap", 413, "PUT", save, a, Text("""{"data":{"blob":"@BIG@BIG"}}""")),
            new("an update that is not a map", 400, "PATCH", save, a, Text("""{"fields":"data.level"}""")),
            // Another player's documents.
            new("reading another's save", 403, "GET", save, b, null),
            new("replacing another's save", 403, "PUT", save, b, Text("""{"data":{}}""")),
            new("creating over another's save (no existence answer)", 403, "PUT", save + "?mode=create", b, Text("""{"data":{}}""")),
            new("creating another's missing save", 403, "PUT", "v1/docs/archives/NoSuchPlayer?mode=create", b, Text("""{"data":{}}""")),
            new("updating another's save", 403, "PATCH", save, b, Text("""{"fields":{"data.level":99}}""")),
            new("deleting another's save", 403, "DELETE", save, b, null),
            new("listening to another's executor", 403, "GET", "v1/listen/executors/" + alice, b, null),
            new("a backup in another's name", 403, "POST", "v1/docs/backups", b, Text("""{"data":{"uid":"@ALICE"}}""")),
            new("planting a document in another's space", 403, "PUT", save, a, Text("""{"data":{"uid":"@BOB"}}""")),
            new("an own backup left without its owner", 403, "PUT", "v1/docs/backups/" + backup.Json!["id"], a, Text("""{"data":{"data":{}}}""")),
            new("handing an own document to another", 403, "PATCH", save, a, Text("""{"fields":{"uid":"@BOB"}}""")),
            new("confirming another's purchase", 404, "POST", "v1/billing/purchases/" + open["purchaseId"] + "/confirm", b, null),
            // Shared documents.
            new("writing another's leaderboard entry", 403, "PATCH", "v1/docs/ranks_v2/rank1_1", b, Text("""{"fields":{"data.@ALICE":"0"}}""")),
            new("replacing a leaderboard group", 403, "PUT", "v1/docs/ranks_v2/rank1_1", b, Text("""{"data":{"data":{}}}""")),
            new("a nested path under an own entry", 403, "PATCH", "v1/docs/ranks_v2/rank1_1", b, Text("""{"fields":{"data.@BOB.x":"1"}}""")),
            new("deleting a leaderboard group", 403, "DELETE", "v1/docs/ranks_v2/rank1_1", a, null),
            new("a negative count", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.count":-5}}""")),
            new("a huge count", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.count":1e308}}""")),
            new("a fractional count", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.count":2.5}}""")),
            new("a count up by two", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.count":3}}""")),
            new("a rank turned into a map", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.rank":{"x":1}}}""")),
            new("a rank up by two", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.rank":3,"data.count":1}}""")),
            new("a new group that starts with two players", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.rank":2,"data.count":2}}""")),
            new("another field on a counter", 403, "PATCH", "v1/docs/global/rank_v21", b, Text("""{"fields":{"data.frozen":1}}""")),
            new("a counter made already counted", 403, "PUT", "v1/docs/global/rank_v29?mode=create", b, Text("""{"data":{"data":{"rank":7,"count":0}}}""")),
            new("a flagged player clearing its flag", 403, "PATCH", "v1/docs/global/blacklist", a, Text("""{"fields":{"data.@ALICE":"0"}}""")),
            new("flagging another player", 403, "PATCH", "v1/docs/global/blacklist", b, Text("""{"fields":{"data.@ALICE":"2"}}""")),
            new("clearing a flag without the admin key", 403, "DELETE", "v1/admin/blacklist/" + alice, a, null),
            // Queries and commits with fields of the wrong type, and a commit that meets an existing document.
            new("a query limit that is text", 400, "POST", "v1/query", a, Text("""{"collection":"ranks","limit":"ten"}""")),
            new("a query on a bad field path", 400, "POST", "v1/query", a, Text("""{"collection":"ranks","where":[{"field":"data..x","value":1}]}""")),
            new("a query without a collection", 400, "POST", "v1/query", a, Text("""{"where":[]}""")),
            new("commit reads that are not a list", 400, "POST", "v1/commit", a, Text("""{"reads":"x"}""")),
            new("a commit write of no known kind", 400, "POST", "v1/commit", a, Text("""{"writes":[{"op":"drop","collection":"archives","id":"@ALICE"}]}""")),
            new("a commit whose create meets an existing document", 409, "POST", "v1/commit", a, Text("""
                {"writes":[{"op":"update","collection":"archives","id":"@ALICE","fields":{"data.level":9}},
                           {"op":"create","collection":"global","id":"rank_v21","data":{"data":{}}}]}
                """)),
            // Sign-in.
            new("no token", 401, "GET", save, null, null),
            new("a token of no one", 401, "GET", save, "Bearer not-a-token", null),
            new("another scheme", 401, "GET", save, "Basic " + aliceToken, null),
            new("the lower-case scheme is the same scheme", 200, "GET", save, "bearer " + aliceToken, null),
            new("an identity token used again", 400, "POST", "v1/auth/credential", null, Text("""{"provider":"google.com","idToken":"@IDTOKEN"}""")),
            new("a refresh token of no one", 401, "POST", "v1/auth/refresh", null, Text("""{"refreshToken":"nothing"}""")),
            new("a notification without a time", 400, "POST", "v1/notifications", a, Text("""{"title":"x","deliverAt":"soon"}""")),
            new("a notification with a fractional time", 400, "POST", "v1/notifications", a, Text("""{"title":"x","deliverAt":1.5}""")),
            new("a notification whose title is no text", 400, "POST", "v1/notifications", a, Text("""{"title":5,"deliverAt":1}""")),
            new("a notification whose badge is no whole number", 400, "POST", "v1/notifications", a, Text("""{"title":"x","deliverAt":1,"badge":"2"}""")),
            new("a notification whose repeat is no flag", 400, "POST", "v1/notifications", a, Text("""{"title":"x","deliverAt":1,"reschedule":1}""")),
        ];

        // Taken after the whole setup, so the first row is compared with the finished starting
        // state.
        string before = h.Stored();
        var wrong = new List<string>();
        foreach (var c in cases)
        {
            var answer = await h.Send(c.Method, c.Path, c.Auth, c.Body, c.ContentType);
            // Failures are collected instead of asserted at once, so one run reports all the rows
            // that went wrong. A refusal with the right status still counts as wrong if its error
            // text is missing or empty.
            if (answer.Status != c.Status) wrong.Add($"{c.What}: expected {c.Status}, got {answer}");
            else if (c.Status >= 400 && (string?)answer.Json?["error"] is not { Length: > 0 }) wrong.Add($"{c.What}: no message in {answer}");
            // Checked whatever the status was, so a request that is refused but still writes
            // something is caught too.
            if (h.Stored() != before) wrong.Add($"{c.What}: the stored data changed");
            // Moves the baseline on, so that a change is reported for the row that caused it and
            // not again for the rows after it.
            before = h.Stored();
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // A query shows another player none of alice's own documents; the file is the host user's only.
        var query = await h.Send("POST", "v1/query", b, """{"collection":"archives"}""");
        // The query is answered with 200 and not refused; the protection lies in what it lists.
        // Alice's save is in this collection and bob has stored none, so an empty list means hers
        // was left out.
        Assert.Equal(200, query.Status);
        Assert.Empty(query.Json!["documents"]!.AsArray());
        // The comparison is exact: one extra bit for the group or for others fails it. Windows is
        // left out because File.GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(h.DataDir, "services.db")));

        // The admin key clears the flag; the player may then set it once more, and no more.
        Assert.Equal(200, (await h.Send("DELETE", "v1/admin/blacklist/" + alice, admin: true)).Status);
        // The same update as in the setup, now after the flag was removed. It stands after the
        // loop because it does change the stored data.
        Assert.Equal(200, (await h.Send("PATCH", "v1/docs/global/blacklist", a, Fill("""{"fields":{"data.@ALICE":"1"}}"""))).Status);
        return true;
    });

    /// <summary>
    /// Follows one purchase through its states and asks about the same receipt as its buyer and as
    /// another player. The answer keeps two questions apart: whether the receipt is genuine (valid)
    /// and whether it belongs to the caller (mine).
    /// </summary>
    [Fact]
    public Task A_receipt_grants_only_its_owners_open_purchase() => WithHost(Settings(), async h =>
    {
        var (_, aliceToken) = await h.Guest();
        var (_, bobToken) = await h.Guest();
        // Sends the receipt as JSON text under a text/plain content type. The payload in the
        // answer is a string that holds JSON, so it is parsed a second time before its fields can
        // be read.
        async Task<JsonObject> Verify(string token, JsonNode purchase)
        {
            var answer = await h.Send("POST", "v1/functions/verify_receipt", Bearer(token),
                Encoding.UTF8.GetBytes(new JsonObject { ["receipt"] = (string?)purchase["receipt"] }.ToJsonString()), "text/plain");
            return JsonNode.Parse((string)answer.Json!["payload"]!)!.AsObject();
        }
        var purchase = (await h.Send("POST", "v1/billing/purchases", Bearer(aliceToken), """{"productId":"gems_small"}""")).Json!["purchase"]!;

        var mine = await Verify(aliceToken, purchase);
        Assert.Equal((true, true, "open"), ((bool)mine["valid"]!, (bool)mine["mine"]!, (string?)mine["state"]));
        // For bob the receipt is still valid but not his, so code that grants goods must look at
        // mine as well as valid.
        var theirs = await Verify(bobToken, purchase);
        Assert.Equal((true, false), ((bool)theirs["valid"]!, (bool)theirs["mine"]!));
        // The answer is not looked at here; the next Verify shows the effect, as the state goes
        // from open to confirmed.
        await h.Send("POST", "v1/billing/purchases/" + purchase["purchaseId"] + "/confirm", Bearer(aliceToken), (byte[]?)null);
        Assert.Equal("confirmed", (string?)(await Verify(aliceToken, purchase))["state"]);
        return true;
    });

    /// <summary>
    /// Puts a document deeper than the request limits directly into the database, then checks that
    /// another player's query still works and that the owner can read, replace and delete.
    /// </summary>
    [Fact]
    public Task A_document_from_before_the_limits_fails_no_reader_and_its_owner_can_remove_it() => WithHost(Settings(), async h =>
    {
        var (alice, a) = await h.Guest();
        var (bob, b) = await h.Guest();
        // Bob's document goes in the normal way and carries both fields the query uses: _debug to
        // match on and score to sort by.
        Assert.Equal(200, (await h.Send("PUT", "v1/docs/ranks/" + bob, Bearer(b), """{"data":{"data":{"score":5,"_debug":0}}}""")).Status);
        // 76 deep, as an update at a long path could store before the limit held for stored documents.
        h.Execute("INSERT INTO documents (collection, id, body, version) VALUES ('ranks', $i, $b, 1)", ("$i", alice), ("$b", "{\"data\":" + Nested(75) + "}"));

        // Alice's deep document is in the same collection but has no _debug field. The query must
        // get past it without failing and return bob's document alone.
        var query = await h.Send("POST", "v1/query", Bearer(b), """{"collection":"ranks","where":[{"field":"data._debug","value":0}],"orderBy":"data.score"}""");
        Assert.Equal(200, query.Status);
        Assert.Equal([bob], query.Json!["documents"]!.AsArray().Select(d => (string?)d!["id"]));
        Assert.Equal(200, (await h.Send("GET", "v1/docs/ranks/" + alice, Bearer(a), (byte[]?)null)).Status);
        // An ordinary write replaces the deep document with a shallow one, which the delete then
        // removes.
        Assert.Equal(200, (await h.Send("PUT", "v1/docs/ranks/" + alice, Bearer(a), """{"data":{"data":{"score":1}}}""")).Status);
        Assert.Equal(200, (await h.Send("DELETE", "v1/docs/ranks/" + alice, Bearer(a), (byte[]?)null)).Status);
        return true;
    });
}
