/*
 * Runs the whole updater while the content service delays, cuts, swells or refuses one large file.
 * The constructor packages an old a.ab, serves a new one together with the large file and shortens
 * the stall time-out; a test then sets a fault on the large file's address and calls Run. What
 * happened is read from how the run ended, from the service's log of requests and ranges, from the
 * logged errors and from the files left on disk, the unfinished part included.
 */
using System.Diagnostics;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Updater;

/// <summary>
/// Runs over a poor line, against the content service's faults: stalls, slow but steady transfers, cut
/// transfers continued by Range, bodies larger than listed, and the pause between tries.
/// </summary>
[Collection(CoreGlobalState.Name)]
public sealed class PoorLineTests : IDisposable
{
    const string Res = "res/1.0.0/";
    const string Big = "bundle/big.ab";
    readonly UpdaterWorld _w = new();
    readonly string _content;

    /// <summary>
    /// The numbers 00000 to 01999, five digits each, make up the 10,000 bytes. The large file is
    /// not in the package, so a run has to download it.
    /// </summary>
    public PoorLineTests()
    {
        // 10,000 bytes that differ everywhere, so that a wrong offset cannot go unnoticed.
        _content = string.Concat(Enumerable.Range(0, 2000).Select(n => (n % 100000).ToString("D5")));
        _w.Packaged(("bundle/a.ab", "a"));
        _w.Server(("bundle/a.ab", "a-new"), (Big, _content));
        // Kept to half a second so that five stalled tries stay quick. Tests with slow transfers
        // have to keep bytes arriving more often than this.
        UpdaterSettings.StallTimeoutSeconds = 0.5;
    }

    public void Dispose() => _w.Dispose();

    string Downloaded(string name) => Path.Combine(_w.DataRoot, name);

    int Fetches(string name) => _w.Service.Requests().Count(r => r == Res + name);

    [Fact]
    public void AStallLongerThanTheTimeOutFailsEachTryAndTheRun()
    {
        // No number of times is given, so the fault meets all five tries and the run gives up on
        // the file.
        _w.Service.Fault(Res + Big, "Stall", cutAt: 0);
        var run = _w.Run();
        Assert.Equal("OnError: The file " + Big + " could not be downloaded.", run.End);
        Assert.Equal(5, Fetches(Big));
        Assert.Contains(_w.Errors, e => e.EndsWith("最后一次下载web的返回错误:Request timeout: no data for 0.5 s", StringComparison.Ordinal));
        Assert.False(File.Exists(Downloaded(Big)));
    }

    [Fact]
    public void ASlowButSteadyTransferLongerThanTheTimeOutCompletesAndTheBarFollowsItsBytes()
    {
        _w.Service.Fault(Res + Big, "Slow", rate: 5000); // two seconds, four times the stall time-out
        var clock = Stopwatch.StartNew();
        var run = _w.Run();
        Assert.StartsWith("CallSuccess", run.End);
        // Guards the test itself: had the transfer not been slowed, finishing without a time-out
        // would prove nothing. 10,000 bytes at 5,000 a second take about two seconds, and 1.5
        // leaves some margin.
        Assert.True(clock.Elapsed.TotalSeconds > 1.5, "the transfer was not slow: " + clock.Elapsed);
        Assert.Equal(1, Fetches(Big));
        Assert.Equal(_content, File.ReadAllText(Downloaded(Big)));

        // Progress reported before the file phase is cut off, because the bar is judged here by
        // downloaded bytes alone.
        var bar = run.Progress[run.FilePhaseStart..];
        Assert.Equal(bar.Order(), bar); // never back
        // The other file is 5 of 10,005 bytes, so a value between 0.2 and 0.8 can only be reported
        // while the large file is under way.
        Assert.Contains(bar, p => p > 0.2f && p < 0.8f); // part-way through the big file
        Assert.Equal(1f, bar[^1]);
    }

    [Theory]
    [InlineData("honoured")]
    [InlineData("ignored")]
    public void ACutTransferIsContinuedFromWhereItStoppedWhereTheServerHonoursRanges(string ranges)
    {
        _w.Service.Fault(Res + Big, "Cut", cutAt: 4000, times: 1);
        // When the range is ignored, the reply to the second request is the whole file. Appending
        // it to the 4,000 bytes already held would give 14,000, so the client has to start again
        // from zero.
        if (ranges == "ignored") _w.Service.Fault(Res + Big, "NoRange");
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.Equal(2, Fetches(Big));
        // The first try has nothing to continue and sends no range. The second asks from byte 4000
        // in both cases, since the client cannot know beforehand whether the server will comply.
        Assert.Equal(new[] { Res + Big + " bytes=4000-" }, _w.Service.Ranges());
        Assert.Equal(_content, File.ReadAllText(Downloaded(Big)));
        Assert.Equal(ContentHash.Of(System.Text.Encoding.ASCII.GetBytes(_content)), File.ReadAllText(Downloaded("bundle/big.meta")));
        Assert.False(File.Exists(Downloaded(Big + TWUpdater.PartSuffix)));
    }

    [Fact]
    public void AContinuedPartIsCheckedOverTheWholeFileAndStartedOverWhenItDoesNotMatch()
    {
        // A part left by an earlier run of another content version: its first 4000 bytes are not these.
        UpdaterWorld.WriteFile(Downloaded(Big + TWUpdater.PartSuffix), new string('x', 4000));
        Assert.StartsWith("CallSuccess", _w.Run().End);
        // Two fetches but one range: the first continues the stale part, the hash over all 10,000
        // bytes fails, and the second asks for the whole file. Were the part kept, each try would
        // build on the same wrong bytes.
        Assert.Equal(new[] { Res + Big + " bytes=4000-" }, _w.Service.Ranges());
        Assert.Equal(2, Fetches(Big));
        Assert.Contains(_w.Errors, e => e.Contains("hash mismatch", StringComparison.Ordinal));
        Assert.Equal(_content, File.ReadAllText(Downloaded(Big)));
    }

    [Fact]
    public void AGzipEncodedBodyOfUndeclaredLengthIsPlaced()
    {
        _w.Service.Fault(Res + Big, "Gzip");
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.Equal(1, Fetches(Big));
        // The file on disk holds the decoded text, so length and hash have to be those of the
        // content and not of the compressed body.
        Assert.Equal(_content, File.ReadAllText(Downloaded(Big)));
    }

    [Theory]
    [InlineData("Oversize", "the body is 10001 bytes, more than the 10000 expected")]
    [InlineData("Endless", "the body is longer than the 10000 bytes expected")]
    public void ABodyLargerThanListedIsRefusedWithMemoryBounded(string kind, string line)
    {
        // One extra byte makes the Oversize body 10,001 bytes long, and its error can name that
        // total. The Endless body has no total, so its error can state just the limit that was
        // passed.
        _w.Service.Fault(Res + Big, kind, extra: 1);
        // This counter adds up all allocations of the process and does not fall when memory is
        // collected. The 64 MB limit therefore covers all five tries together, not the peak of
        // one.
        long allocated = GC.GetTotalAllocatedBytes();
        var run = _w.Run();
        Assert.Equal("OnError: The file " + Big + " could not be downloaded.", run.End);
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, 64L * 1024 * 1024); // the endless body is read only a buffer at a time
        Assert.Contains(_w.Errors, e => e.EndsWith("error:" + line, StringComparison.Ordinal));
        Assert.Equal(5, Fetches(Big));
        Assert.False(File.Exists(Downloaded(Big)));
        // An oversized body must leave no part behind, or the next try would continue from bytes
        // that cannot be right.
        Assert.False(File.Exists(Downloaded(Big + TWUpdater.PartSuffix)));
    }

    [Fact]
    public void TriesArePausedForLongerEachTimeSoThatABriefOutageIsRidden()
    {
        UpdaterSettings.RetryPausesSeconds = [0.1, 0.2, 0.4];
        // Three refusals use up the three pauses, 0.1 + 0.2 + 0.4 = 0.7 seconds, and the fourth
        // request succeeds. The test sets its own pauses so that this sum is known.
        _w.Service.Fault(Res + Big, "Status", 503, times: 3);
        var clock = Stopwatch.StartNew();
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.True(clock.Elapsed.TotalSeconds >= 0.7, "the three pauses of 0.1, 0.2 and 0.4 s were not made: " + clock.Elapsed);
        Assert.Equal(4, Fetches(Big));
        Assert.Equal(TimeSpan.FromSeconds(0.4), UpdaterSettings.PauseBeforeTry(5)); // the last pause repeats
    }

    [Fact]
    public void NamesThatAURLMustEscapeAreFetched()
    {
        // In a URL a bare # starts the fragment and a bare ? the query, so without escaping the
        // server would be asked for a shorter name. The list, the file on disk and the request log
        // all hold the unescaped name.
        const string odd = "bundle/my file #1?.ab";
        _w.Server(("bundle/a.ab", "a-new"), (odd, "odd"));
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.Equal("odd", File.ReadAllText(Downloaded(odd)));
        Assert.Contains(Res + odd, _w.Service.Requests());
    }
}
