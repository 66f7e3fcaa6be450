/*
 * Checks that an update survives being cut off, and that its compressed lists are plain raw
 * deflate. The first test starts the updater in a separate process, waits until it reports that a
 * file is placed, kills it, inspects what is left on disk and then runs the update again in this
 * process over the same data folder. The second passes one list payload through Python's zlib in
 * both directions, so that an error shared by our own packer and reader would still show.
 */
using System.Diagnostics;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;
using TW3;

namespace Gearwick.Tests.Updater;

/// <summary>Runs that die midway (a real process killed) and lists written by another deflate implementation.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class InterruptedRunTests : IDisposable
{
    readonly UpdaterWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public async Task AProcessKilledBetweenAFileAndItsMarkerLeavesTheFileWholeAndTheNextRunFetchesItAgain()
    {
        _w.Packaged(("bundle/a.ab", "a"), ("bundle/b.ab", "b"));
        _w.Server(("bundle/a.ab", "a-new"), ("bundle/b.ab", "b-new"));
        // Static settings are not shared with a child process, so the public key is handed over in
        // a file and the other values as arguments.
        string keyFile = Path.Combine(_w.Root, "key.pub");
        File.WriteAllText(keyFile, UpdaterSettings.BundleListPublicKey);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gearwick.UpdaterProbe.dll"), _w.Root, PackagedResourcesRoot(),
                     _w.Service.Url + "/Z7", keyFile, "bundle/b.ab" })
            start.ArgumentList.Add(a);
        using (var probe = Process.Start(start)!)
        {
            var line = probe.StandardOutput.ReadLineAsync();
            // The wait is limited to 30 seconds, so a probe that prints nothing fails the
            // assertion below instead of hanging the test.
            bool placed = await Task.WhenAny(line, Task.Delay(TimeSpan.FromSeconds(30))) == line;
            // The kill comes before the assertion, so that a failed check does not leave the probe
            // running.
            probe.Kill(entireProcessTree: true);
            probe.WaitForExit(5000);
            // Awaited only if the read has completed. The result is null when the probe's output
            // ended without a line, which is why the assertion tests for null as well.
            string? placedLine = placed ? await line : null;
            Assert.True(placedLine != null && placedLine.StartsWith("placed ", StringComparison.Ordinal), "the probe did not place b: " + placedLine);
        }
        Assert.Equal("b-new", File.ReadAllText(Path.Combine(_w.DataRoot, "bundle/b.ab")));
        // The kill fell between the two steps for b: its content is in place and whole, its marker
        // is missing. File a has its marker, and the local list has not been written yet.
        Assert.False(File.Exists(Path.Combine(_w.DataRoot, "bundle/b.meta")));
        Assert.True(File.Exists(Path.Combine(_w.DataRoot, "bundle/a.meta")));
        Assert.False(File.Exists(Path.Combine(_w.DataRoot, "bundlelist.binary")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_w.DataRoot, "bundle"), "*.tmp"));

        _w.Service.Clear();
        Assert.StartsWith("CallSuccess", _w.Run().End);
        // Both files still differ from the packaged list, so it is the marker that spares a.ab a
        // second download. Without one, b.ab is fetched again although its bytes are already
        // right.
        Assert.Equal(new[] { "res/1.0.0/bundle/b.ab" }, _w.Service.Requests().Where(r => r.Contains("/bundle/")));
        Assert.Equal(ContentHash.Of("b-new"u8), File.ReadAllText(Path.Combine(_w.DataRoot, "bundle/b.meta")));
    }

    static string PackagedResourcesRoot() => Gearwick.Engine.PackagedResources.Root;

    [Fact]
    public void ListsDeflatedByPythonsZlibReadAndOursInflateThere()
    {
        var payload = TWUpdaterRefector.WriteBundleInfo(new[]
        {
            new AssetInfoData { name = "bundle/ui.ab", len = 12, hash = "0123456789abcdef0123456789abcdef" },
            new AssetInfoData { name = "script/script.ab", len = 7, hash = "fedcba9876543210fedcba9876543210" },
        });
        // The window size of -15 selects raw deflate, without zlib's header and checksum. The
        // bytes travel as hex in both directions because arguments and standard output are text.
        string? pythonDeflated = RawDeflateTests.RunPython(
            "import sys, zlib; c = zlib.compressobj(9, zlib.DEFLATED, -15); sys.stdout.write((c.compress(bytes.fromhex(sys.argv[1])) + c.flush()).hex())",
            Convert.ToHexString(payload));
        Assert.NotNull(pythonDeflated);
        var list = TWUpdaterRefector.Wrap(Convert.FromHexString(pythonDeflated!.Trim()))!;
        Assert.Equal("script/script.ab,7,fedcba9876543210fedcba9876543210", TWUpdaterRefector.ReadBundleInfo(list)["script/script.ab"].ToString());

        var ours = PatcherUtils.deflateCompressByte(payload, 0, payload.Length)!;
        string? inflated = RawDeflateTests.RunPython("import sys, zlib; sys.stdout.write(zlib.decompress(bytes.fromhex(sys.argv[1]), -15).hex())",
            Convert.ToHexString(ours));
        // Python's hex() writes lower case and Convert.ToHexString upper case, so the case is
        // evened out before the comparison.
        Assert.Equal(Convert.ToHexString(payload), inflated!.Trim().ToUpperInvariant());
    }
}
