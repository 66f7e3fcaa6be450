/*
 * Checks how the version line, the network and the player's answer decide the end of a run. The
 * constructor packages an old a.ab and serves a new one, so a run that is allowed to continue has
 * exactly one file to fetch. A test replaces the version line or the reported network, calls Run
 * and compares the end with the requests made. The version comparison is also called directly,
 * without a run.
 */
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Updater;

/// <summary>How a run ends for each version line, and the version comparison on its own.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class UpdateVerdictTests : IDisposable
{
    readonly UpdaterWorld _w = new();

    public UpdateVerdictTests()
    {
        _w.Packaged(("bundle/a.ab", "a"));
        _w.Server(("bundle/a.ab", "a2"));
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("1.0.0,{res},{store},,,,,0,0", "CallSuccess: 1.0.0 10001", true)]        // a newer content version only
    [InlineData("2.0.0,{res},{store},,,,,0,0", "OnUpdateAPK: {store}", false)]           // the package is older
    [InlineData("0.9.9,{res},{store},,,,,0,0", "CallSuccess: 1.0.0 10001", true)]        // a client newer than the server
    [InlineData("1.0.0,{res},{store},,,,,1,1", "OnServerMaintenance", false)]             // maintenance wins over skip
    [InlineData("1.0.0,{res},{store},,,,,0,1", "CallSuccess: 1.0.0 10001", false)]       // skip: nothing fetched
    [InlineData("1.0.0,{res},{store},,,,,0", "OnError: The update server could not be reached.", false)]    // short line
    [InlineData("1.0.0,{res},{store},,,,,x,0", "OnError: The update server could not be reached.", false)]  // bad flag
    [InlineData("1.0,{res},{store},,,,,0,0", "OnError: The update server could not be reached.", false)]    // two-part version
    [InlineData("1.0.0,{res},{store},,,,, 0 , 0 \n", "CallSuccess: 1.0.0 10001", true)] // flags with blanks and a line break
    public void TheVersionLineDecidesHowTheRunEnds(string line, string end, bool listFetched)
    {
        // The service's address is known only at run time, while attribute arguments must be
        // constants, so the cases carry placeholders that are filled in here.
        string res = _w.Service.Url + "/res", store = _w.Service.Url + "/store";
        string version = line.Split(',')[0];
        // The content folder is named after the version in the line, so for 0.9.9 the served files
        // have to move to res/0.9.9 or the list would not be found. Cases that fetch no list need
        // no move.
        if (listFetched && version != _w.Tree.ServerVersion) Directory.Move(_w.ServerContent, Path.Combine(_w.Service.Root, "res", version));
        _w.VersionLine(line.Replace("{res}", res).Replace("{store}", store));

        var run = _w.Run();
        Assert.Equal(end.Replace("{store}", store), run.End);
        Assert.Equal(listFetched, _w.Service.Requests().Any(r => r.EndsWith("bundlelist.binary", StringComparison.Ordinal)));
        // a.ab differs from the packaged copy, so it is downloaded in just those cases where the
        // list is.
        Assert.Equal(listFetched, File.Exists(Path.Combine(_w.DataRoot, "bundle/a.ab")));
        // The line is kept as received, blanks and line break included, and also when it could not
        // be used.
        Assert.Equal(line.Replace("{res}", res).Replace("{store}", store), AppConst.csvStr);
    }

    /// <summary>
    /// The leftmost differing part decides. From 1.2.0 to 1.1.5 the last part rises from 0 to 5,
    /// but the middle one has already settled that the server is lower.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.0.1", true)]
    [InlineData("1.1.5", "1.2.0", true)]
    [InlineData("1.2.0", "1.1.5", false)]
    [InlineData("2.0.0", "1.9.9", false)]
    [InlineData("1.9.9", "2.0.0", true)]
    public void APackageUpdateIsAskedOnlyWhenTheServerIsHigher(string client, string server, bool update) =>
        Assert.Equal(update, TWBundleUpdater.checkNeedApkUpdate(client, server));

    [Fact]
    public void TheDateHeaderSetsTheServerClock()
    {
        // Set to zero first, so that a value left by an earlier run cannot satisfy the check.
        ServerTimestamp.baseServerTimestamp = 0;
        var run = _w.Run();
        Assert.StartsWith("CallSuccess", run.End);
        // Single also fails if the event was raised more than once in the run. Its parameter is
        // the date header as text, which must give the same Unix second as the stored clock.
        var sent = UpdaterWorld.Events.Single(e => e.Name == "e01_startTime")["strParam"]!;
        var date = DateTimeOffset.ParseExact(sent, "r", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(date.ToUnixTimeSeconds(), ServerTimestamp.baseServerTimestamp);
        Assert.Contains(_w.Log, l => l.StartsWith("#### Server Timestamp: " + sent + " Tick: ", StringComparison.Ordinal));
    }

    [Fact]
    public void OnMobileDataThePlayerIsAskedAndMayCancel()
    {
        Gearwick.Script.StandIns.HostServices.Network = new FixedReachability(Gearwick.Engine.NetworkReachability.ReachableViaCarrierDataNetwork);
        // The answer "0" declines the download. The end is an error with its own message, and a.ab
        // is not requested.
        var run = _w.Run(u => u.DialogAnswer = "0");
        Assert.Equal("OnError: The update was cancelled.", run.End);
        // The two versions are equal because the content alone has changed; the 2 B are the length
        // of "a2".
        Assert.Equal("检测到您并没有处于WIFI网络环境下。\n您的安装包需要更新:您的版本1.0.0 远程版本1.0.0。\n您需要下载2 B的资源", run.DialogMessage);
        Assert.DoesNotContain(_w.Service.Requests(), r => r.EndsWith("a.ab", StringComparison.Ordinal));

        // With no network the run ends with a different message, and no answer to the dialog has
        // to be supplied.
        Gearwick.Script.StandIns.HostServices.Network = new FixedReachability(Gearwick.Engine.NetworkReachability.NotReachable);
        Assert.Equal("OnError: No network connection. Check your connection and try again.", _w.Run().End);
    }
}
