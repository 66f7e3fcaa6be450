/*
 * Follows one undisturbed update from the entry file to the last message, then repeats it to show
 * that nothing is left to do. The world packages one set of files and serves another, and Run
 * returns the end, the messages, the progress values and the remaining sizes it recorded. The
 * second run relies on the list and the files that the first one left in the data root.
 */
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Updater;

/// <summary>Whole update runs against the content service: the files fetched, their order, progress and the end of each run.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class UpdateRunTests : IDisposable
{
    readonly UpdaterWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ChangedFilesAreFetchedInListOrderAndASecondRunFetchesNothing()
    {
        _w.Packaged(("bundle/a.ab", "aaaa"), ("bundle/b.ab", "bbbb"), ("script/script.ab", "lua"));
        // a.ab and the script are unchanged, b.ab has new content and c.ab is new, so 8 + 12 = 20
        // bytes are due in two files.
        _w.Server(("bundle/a.ab", "aaaa"), ("bundle/b.ab", "BBBBBBBB"), ("bundle/c.ab", "cccccccccccc"), ("script/script.ab", "lua"));

        var run = _w.Run();
        Assert.Equal("CallSuccess: 1.0.0 10001", run.End);
        string res = "res/1.0.0/";
        // The order matters: each signature is requested right after its file, and no content file
        // before the list and its signature.
        Assert.Equal(new[] { "Z7/entry/1.0.0_10001_win.csv", "Z7/version.csv", "Z7/version.csv.sig", res + "bundlelist.binary", res + "bundlelist.binary.sig",
            res + "bundle/b.ab", res + "bundle/c.ab" }, _w.Service.Requests());
        Assert.Equal("BBBBBBBB", File.ReadAllText(Path.Combine(_w.DataRoot, "bundle/b.ab")));
        Assert.Equal(ContentHash.Of("cccccccccccc"u8), File.ReadAllText(Path.Combine(_w.DataRoot, "bundle/c.meta")));
        // The bytes still to come as each file starts: 20 before b.ab, then 12 once its 8 are
        // done.
        Assert.Equal(new long[] { 20, 12 }, run.LeftSizes);
        Assert.Equal(new[] { "Downloading  0/2(0 b/20 B)", "Downloading  1/2(8 B/20 B)" }, run.Messages.Where(m => m.StartsWith("Downloading")));
        Assert.Equal(new[] { 0.4f, 1f, 1f }, run.Progress[^3..]); // by bytes: after 8 of 20, after 20 of 20, done
        Assert.Equal("Update complete", run.Messages[^1]);
        Assert.True(File.Exists(Path.Combine(_w.DataRoot, "bundlelist.binary")));

        // Empties the request log, so the checks below see the second run alone.
        _w.Service.Clear();
        var again = _w.Run();
        Assert.Equal("CallSuccess: 1.0.0 10001", again.End);
        Assert.DoesNotContain(_w.Service.Requests(), r => r.StartsWith(res + "bundle/", StringComparison.Ordinal));
        Assert.Equal("Everything is up to date", again.Messages[^1]);
    }
}
