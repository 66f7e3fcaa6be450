/*
 * Checks that a failing update ends with the right message, leaves nothing wrong on disk and can
 * be taken up by the next run. The constructor packages two files and serves changed versions of
 * both, so an undisturbed run would fetch the two. A test then does its damage, either as a fault
 * on the service or by altering the served files, the signature, the key or the local list, and
 * calls Run. The damage has to come after the constructor's Server call, which writes the list the
 * files are checked against.
 */
using System.Security.Cryptography;
using Gearwick.Packer;
using Gearwick.Tests.Core;
using TW3;

namespace Gearwick.Tests.Updater;

/// <summary>Runs against a content service that fails: bad files, bad lists, faults in flight, and what the next run does.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class UpdateFailureTests : IDisposable
{
    readonly UpdaterWorld _w = new();
    const string Res = "res/1.0.0/";

    public UpdateFailureTests()
    {
        _w.Packaged(("bundle/a.ab", "a"), ("bundle/b.ab", "b"));
        _w.Server(("bundle/a.ab", "a-new"), ("bundle/b.ab", "b-new"));
    }

    public void Dispose() => _w.Dispose();

    string Downloaded(string name) => Path.Combine(_w.DataRoot, name);

    [Fact]
    public void AFileThatFailsFiveTimesEndsTheRunAndTheNextRunFetchesOnlyWhatIsMissing()
    {
        // The fault stays until Clear is called, so all five tries for b fail while a is
        // downloaded as usual.
        _w.Service.Fault(Res + "bundle/b.ab", "Status", 503);
        var run = _w.Run();
        Assert.Equal("OnError: The file bundle/b.ab could not be downloaded.", run.End);
        Assert.Equal(5, _w.Service.Requests().Count(r => r == Res + "bundle/b.ab"));
        // Res ends in a slash; the range drops it so that the addresses built below do not contain
        // two in a row.
        string host = _w.Service.Url + "/" + Res[..^1];
        Assert.Contains($"尝试下载bundle/b.ab 5次仍然失败:\nURL:{host}/bundle/b.ab\nURL:{host}/bundle/b.ab\n最后一次下载web的返回错误:HTTP/1.1 503 Service Unavailable", _w.Errors);
        Assert.Contains(_w.Errors, e => e == $"尝试从{host}/bundle/b.ab下载失败.code:503,error:HTTP/1.1 503 Service Unavailable");
        Assert.False(File.Exists(Downloaded("bundlelist.binary"))); // the local list keeps its old content
        Assert.Equal("a-new", File.ReadAllText(Downloaded("bundle/a.ab")));

        _w.Service.Clear();
        Assert.StartsWith("CallSuccess", _w.Run().End);
        // The local list was not written, so a still differs from it, yet a is not requested: the
        // first run left its file and marker in place.
        Assert.Equal(new[] { Res + "bundle/b.ab" }, _w.Service.Requests().Where(r => r.Contains("/bundle/")));
    }

    [Theory]
    [InlineData("Cut")]
    [InlineData("Reset")]
    [InlineData("Hang")]
    [InlineData("Status")]
    public void AFaultOnOneTryIsRetried(string kind)
    {
        // Shortened for the Hang case, where the try ends by time-out alone.
        UpdaterSettings.StallTimeoutSeconds = 1;
        // One set of arguments serves all four kinds: the status matters to Status, and cutAt 2
        // breaks off a five-byte body after "a-". Two requests below mean one failed try and one
        // good one.
        _w.Service.Fault(Res + "bundle/a.ab", kind, status: 500, cutAt: 2, times: 1);
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.Equal("a-new", File.ReadAllText(Downloaded("bundle/a.ab")));
        Assert.Equal(2, _w.Service.Requests().Count(r => r == Res + "bundle/a.ab"));
    }

    [Fact]
    public void ABodyCutBeforeItsFirstByteEveryTimeIsNeverPlaced()
    {
        // With no bytes at all there is nothing that looks broken, so an empty body has to count
        // as a failed transfer and not as an empty file.
        _w.Service.Fault(Res + "bundle/a.ab", "Cut", cutAt: 0);
        Assert.Equal("OnError: The file bundle/a.ab could not be downloaded.", _w.Run().End);
        Assert.False(File.Exists(Downloaded("bundle/a.ab")));
        Assert.False(File.Exists(Downloaded("bundle/a.meta")));
    }

    [Fact]
    public void AFileWithTheWrongHashIsThrownAwayAndGetsNoMarker()
    {
        // The list still holds the hash of "a-new". Because the length is right, the size check
        // lets the body through and the hash is what stops it.
        File.WriteAllText(Path.Combine(_w.ServerContent, "bundle/a.ab"), "a-neW"); // the listed length, another hash
        Assert.Equal("OnError: The file bundle/a.ab could not be downloaded.", _w.Run().End);
        Assert.Equal(5, _w.Service.Requests().Count(r => r == Res + "bundle/a.ab"));
        Assert.False(File.Exists(Downloaded("bundle/a.ab")));
        Assert.False(File.Exists(Downloaded("bundle/a.meta")));
        Assert.Contains(_w.Errors, e => e.Contains("hash mismatch: expected " + ContentHash.Of("a-new"u8), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("list", "missing")]
    [InlineData("list", "tampered")]
    [InlineData("list", "other key")]
    [InlineData("version", "missing")]
    [InlineData("version", "tampered")]
    [InlineData("version", "other key")]
    public void AListOrVersionFileWithoutAValidSignatureIsNotUsed(string file, string damage)
    {
        bool isList = file == "list";
        // Despite its name this holds the path of whichever file the case damages, the bundle list
        // or the version file. The signature lies beside it with .sig added.
        string list = isList ? Path.Combine(_w.ServerContent, "bundlelist.binary") : Path.Combine(_w.Service.Root, _w.Tree.VersionPath);
        switch (damage)
        {
            case "missing":
                File.Delete(list + ".sig");
                break;
            case "tampered" when isList:
                var bytes = File.ReadAllBytes(list);
                // Flipping one bit of the last byte keeps the length, so the signature is what has
                // to notice the change.
                bytes[^1] ^= 1;
                File.WriteAllBytes(list, bytes);
                break;
            case "tampered": // the maintenance flag switched on in transit
                File.WriteAllText(list, File.ReadAllText(list).Replace(",0,0", ",1,0"));
                break;
            default:
                // The signature is well formed and matches the bytes, but was made with a key
                // other than the one the client holds.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    File.WriteAllBytes(list + ".sig", BundleListSignature.Sign(File.ReadAllBytes(list), other));
                break;
        }
        Assert.Equal(isList ? "OnError: The list of content files could not be loaded or verified." : "OnError: The update server could not be reached.", _w.Run().End);
        // The version file is read first, so a bad one ends the run before the list is requested.
        // A bad list has been requested, but none of the files it names may be.
        Assert.Equal(isList, _w.Service.Requests().Any(r => r.EndsWith("bundlelist.binary", StringComparison.Ordinal)));
        Assert.DoesNotContain(_w.Service.Requests(), r => r.Contains("/bundle/"));
        Assert.False(Directory.Exists(Downloaded("bundle")));
    }

    [Fact]
    public void WithoutAKeyTheListIsUsedWithAWarning()
    {
        // With no key there is nothing to check against: the .sig files are not requested, and
        // each of the two unverified files leaves its own line in the log.
        UpdaterSettings.BundleListPublicKey = null;
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.Contains(_w.Log, l => l.Contains("the bundle list is used unverified", StringComparison.Ordinal));
        Assert.Contains(_w.Log, l => l.Contains("the version file is used unverified", StringComparison.Ordinal));
        Assert.DoesNotContain(_w.Service.Requests(), r => r.EndsWith(".sig", StringComparison.Ordinal));
    }

    /// <summary>
    /// Besides paths that climb or are rooted, a plain backslash and a drive prefix are refused
    /// too, although neither contains two dots.
    /// </summary>
    [Theory]
    [InlineData("../evil.ab")]
    [InlineData("bundle/../../evil.ab")]
    [InlineData("/tmp/evil.ab")]
    [InlineData("bundle\\evil.ab")]
    [InlineData("c:evil.ab")]
    public void ANameThatLeavesTheContentRootFailsTheList(string name)
    {
        var records = new[] { new AssetInfoData { name = name, len = 4, hash = ContentHash.Of("evil"u8) } };
        // Signed with the key the client expects, so the run fails because of the name and not
        // because of the signature.
        BundleListFile.Write(Path.Combine(_w.ServerContent, "bundlelist.binary"), records, _w.Key);
        Assert.Equal("OnError: The list of content files could not be loaded or verified.", _w.Run().End);
        Assert.DoesNotContain(_w.Service.Requests(), r => r.Contains("evil"));
    }

    [Fact]
    public void ACorruptLocalListFallsBackToThePackagedOne()
    {
        // This is not valid deflate, so the downloaded list cannot be read although it exists and
        // would otherwise win over the packaged one.
        UpdaterWorld.WriteFile(Downloaded("bundlelist.binary"), "not a deflate stream at all");
        File.WriteAllText(Path.Combine(_w.PackagedRoot, "bundle/a.ab"), "a-new"); // the package already has a's new content
        File.Delete(Path.Combine(_w.PackagedRoot, "bundlelist.binary"));
        // The packaged list has to be written after a.ab was changed, so that it records the new
        // hash. Since a.ab is then missing from the requests, the run must have compared against
        // this list.
        Gearwick.Packer.UpdatePacker.WritePackagedList(Path.Combine(_w.Root, "streaming"));
        Assert.StartsWith("CallSuccess", _w.Run().End);
        Assert.Equal(new[] { Res + "bundle/b.ab" }, _w.Service.Requests().Where(r => r.Contains("/bundle/")));
    }

    [Fact]
    public void ALocalListThatCannotBeWrittenFailsTheRun()
    {
        // A directory in the place of the file makes writing the list fail. The run must report
        // that, because without a stored list the next run would compare against old content.
        Directory.CreateDirectory(Downloaded("bundlelist.binary"));
        Assert.Equal("OnError: The list of content files could not be loaded or verified.", _w.Run().End);
    }
}
