/*
 * Drives the entry fetch against a local content service and checks which base is tried, what a
 * failed try reports and what the entry holds at the end. The constructor lays out the packaged
 * and served content and sets the client version and app id; Fetch then starts the task on a scene
 * object and steps the world until the entry is finished. The outcome is read from the entry, from
 * the recorded e01_getVersion events and from the service's request log. Faults have to be set
 * before Fetch is called, because it steps the whole run itself.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Script;

namespace Gearwick.Tests.Updater;

/// <summary>The entry and version fetch over the two base addresses, against the content service.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class EntryFetchTests : IDisposable
{
    readonly UpdaterWorld _w = new();

    public EntryFetchTests()
    {
        _w.Packaged();
        _w.Server();
        AppConst.clientVersion = "1.0.0";
        AppConst.appId = "10001";
    }

    public void Dispose() => _w.Dispose();

    sealed class Host : Behaviour { }

    QVEntry Fetch(string base0, string base1)
    {
        var entry = new QVEntry { cdnUrls = [base0, base1] };
        new SceneObject("host").AddComponent<Host>().StartTask(entry.StartGetCsv());
        UpdaterWorld.StepUntil(entry.IsFinished, 30);
        return entry;
    }

    /// <summary>
    /// The prefix filter keeps out events of the same name that carry another parameter, so the
    /// length of the result is the number of failed tries, in the order they were raised.
    /// </summary>
    static string[] RetryEvents() => UpdaterWorld.Events.Where(e => e.Name == "e01_getVersion")
        .Select(e => e["strParam"]!).Where(p => p.StartsWith("UPDATE_ERROR_CSV: ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Evaluated anew at every read, so "all down" asks for a free port twice. With no server
    /// started on that port, the connection fails.
    /// </summary>
    string Down => "http://127.0.0.1:" + LoopbackHttpServer.FreePort() + "/Z7";

    [Theory]
    [InlineData("base0 down", 1, "0 0 HttpGetEntry ")]
    [InlineData("all down", 6, "2 1 HttpGetEntry ")]
    [InlineData("version 500", 6, "2 1 HttpGetVersion HTTP/1.1 500 Internal Server Error")]
    [InlineData("entry 204", 6, "2 1 HttpGetEntry request.responseCode=204")]
    public void TheRetryTableRunsOverBothBasesThreeTimes(string situation, int events, string lastEvent)
    {
        string up = _w.Service.Url + "/Z7";
        if (situation == "version 500") _w.Service.Fault(_w.Tree.VersionPath, "Status", 500);
        if (situation == "entry 204") _w.Service.Fault(_w.Tree.EntryPath, "Status", 204);
        var entry = situation switch
        {
            "base0 down" => Fetch(Down, up),
            "all down" => Fetch(Down, Down),
            _ => Fetch(up, up),
        };

        var seen = RetryEvents();
        // Three rounds over two bases give six failures when nothing succeeds. With just base0
        // down, the first try fails and the second, on base1, ends the fetch after one event.
        Assert.Equal(events, seen.Length);
        Assert.StartsWith("UPDATE_ERROR_CSV: " + lastEvent, seen[^1]);
        // The first three characters after the prefix are the round and the base, so "2 1
        // HttpGetEntry" gives "2 1". The base index changes fastest: both bases are tried before a
        // new round begins.
        if (events == 6)
            Assert.Equal(new[] { "0 0", "0 1", "1 0", "1 1", "2 0", "2 1" }, seen.Select(s => s["UPDATE_ERROR_CSV: ".Length..][..3]));
        bool succeeded = situation == "base0 down";
        Assert.Equal(succeeded, entry.versionStr.Length > 0);
        if (succeeded) Assert.Equal(_w.Tree.VersionLine, entry.versionStr);
        if (situation == "version 500")
        {
            var requests = _w.Service.Requests();
            Assert.Equal(1, requests.Count(r => r == _w.Tree.EntryPath)); // the version address is known after the first try
            Assert.Equal(6, requests.Count(r => r == _w.Tree.VersionPath));
        }
    }

    [Fact]
    public void TheVersionResponsesDateHeaderIsKeptAndAHungRequestTimesOut()
    {
        UpdaterSettings.StallTimeoutSeconds = 1;
        // The hang applies once, so try "0 0" runs into the one-second limit and "0 1" succeeds,
        // which leaves a single event.
        _w.Service.Fault(_w.Tree.VersionPath, "Hang", times: 1);
        var entry = Fetch(_w.Service.Url + "/Z7", _w.Service.Url + "/Z7");
        Assert.Equal(_w.Tree.VersionLine, entry.versionStr);
        Assert.Equal(new[] { "UPDATE_ERROR_CSV: 0 0 HttpGetVersion Request timeout: no data for 1 s" }, RetryEvents());
        var date = DateTime.ParseExact(entry.timestampStr, "r", System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange((DateTime.UtcNow - date.ToUniversalTime()).TotalSeconds, -5, 30);
    }
}
