/*
 * Tests the helpers beneath an update run: which content names are accepted, where a name is
 * looked up, how data is deflated and inflated, and how a bundle list is read. The path tests
 * place files in the packaged and the downloaded root of a ResourceWorld and ask PatcherUtils and
 * ResUtils for the same names, since the two must agree. The list tests build their bytes by hand
 * with TWByteArray, so that malformed lists can be made as well as good ones.
 */
using System.IO.Compression;
using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Resources;
using TW3;

namespace Gearwick.Tests.Updater;

[Collection(CoreGlobalState.Name)]
public sealed class PatcherHelperTests : IDisposable
{
    readonly ResourceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Two dots are harmless inside a longer segment, so a..b/c passes, but as a segment of their
    /// own they lead upwards, with either kind of slash. Rooted names, a leading tilde, a drive
    /// letter, empty and null are refused too, and both path builders answer such names with null.
    /// </summary>
    [Theory]
    [InlineData("bundle/ui.ab", true)]
    [InlineData("bundlelist.binary", true)]
    [InlineData("a..b/c", true)]
    [InlineData("../x", false)]
    [InlineData("bundle/../../x", false)]
    [InlineData("bundle\\..\\x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("~/x", false)]
    [InlineData("c:/x", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyNamesThatStayBelowTheRootAreUsable(string? name, bool usable)
    {
        Assert.Equal(usable, ContentNames.IsUsableRelativeName(name));
        Assert.Equal(usable, PatcherUtils.GetPersistentDataPath(name!) != null);
        Assert.Equal(usable, ResUtils.GetDataFilePath(name!) != null);
    }

    [Fact]
    public void TheDownloadedCopyWinsAndPathsFollowThePlatform()
    {
        Directory.CreateDirectory(_w.PackagedRoot);
        Directory.CreateDirectory(_w.DataRoot);
        File.WriteAllText(Path.Combine(_w.PackagedRoot, "f.txt"), "packaged");
        // The data root has no f.txt yet, so the lookup falls through to the package. Writing the
        // downloaded copy below changes the answer for the same name.
        Assert.Equal("packaged", PatcherUtils.ReadTextAssets("f.txt"));
        Assert.Equal(Path.Combine(_w.PackagedRoot, "f.txt"), ResUtils.GetRealPath("f.txt"));
        File.WriteAllText(Path.Combine(_w.DataRoot, "f.txt"), "downloaded");
        Assert.Equal("downloaded", PatcherUtils.ReadTextAssets("f.txt"));
        Assert.Equal(Path.Combine(_w.DataRoot, "f.txt"), ResUtils.GetRealPath("f.txt"));
        Assert.Null(PatcherUtils.ReadAllBytesAssets("none.txt"));

        Application.Platform = RuntimePlatform.Android;
        // The resets follow the platform change so that both helpers answer for Android. The paths
        // then contain an android folder, and below the persistent root also the 1.0 folder.
        PatcherUtils.ResetPlatform();
        ResUtils.ResetPlatform();
        Assert.Equal(Application.PersistentDataPath + "/android/1.0/bundlelist.binary", PatcherUtils.GetPersistentDataPath("bundlelist.binary"));
        Assert.Equal(Application.StreamingAssetsPath + "/android/bundle/x", ResUtils.GetRealPath("bundle/x"));
        Assert.Equal(Application.PersistentDataPath + "/android/1.0", ResUtils.GetDataPath());
        PatcherUtils.ResetPlatform();
        ResUtils.ResetPlatform();
    }

    [Fact]
    public void TheInflaterTakesRawDeflateOnly()
    {
        var payload = new byte[5000];
        // A fixed seed makes the payload the same on every run, and random bytes hardly compress,
        // so the packed form is about as long as the input.
        new Random(1).NextBytes(payload);
        var packed = PatcherUtils.deflateCompressByte(payload, 0, payload.Length)!;
        Assert.Equal(payload, PatcherUtils.deflateDeCompressByte(packed, 0, packed.Length));

        // Empty input still packs to a stream, and inflating that gives an empty array. Null is
        // kept for failure, as the zlib case below shows.
        var empty = PatcherUtils.deflateCompressByte(Array.Empty<byte>(), 0, 0)!;
        Assert.Empty(PatcherUtils.deflateDeCompressByte(empty, 0, empty.Length)!);

        using var zlib = new MemoryStream();
        // The inner using closes the compressor before the bytes are taken, because the last block
        // and the checksum are written on closing. The zlib header in front is what the raw
        // inflater stumbles over.
        using (var z = new ZLibStream(zlib, CompressionLevel.Fastest, leaveOpen: true)) z.Write(payload);
        var wrapped = zlib.ToArray();
        Assert.Null(PatcherUtils.deflateDeCompressByte(wrapped, 0, wrapped.Length));
        Assert.Contains(_w.Errors, e => e.StartsWith("DelateCompressByte failed, ex: ", StringComparison.Ordinal));
    }

    [Fact]
    public void BundleListsReadIntoAMapAndDuplicatesOrShortListsFail()
    {
        // Four zero bytes are a record count of 0, which is a valid list with no files.
        Assert.Empty(TWUpdaterRefector.ReadBundleInfo(new TWByteArray(new byte[4])));

        var list = new TWByteArray();
        // A list is a record count followed by name, length and hash for each record. The two
        // records here share a name but differ in content, and reading fails rather than letting
        // one of them win.
        list.WriteInt(2);
        list.WriteUTF("bundle/ui.ab"); list.WriteInt(12); list.WriteUTF("ff");
        list.WriteUTF("bundle/ui.ab"); list.WriteInt(13); list.WriteUTF("ee");
        Assert.Throws<InvalidDataException>(() => TWUpdaterRefector.ReadBundleInfo(new TWByteArray(list.Buffer)));

        var shortList = new TWByteArray();
        // The count promises two records but one follows. Reading has to throw, since a map with
        // one entry would pass for a complete list.
        shortList.WriteInt(2);
        shortList.WriteUTF("a.ab"); shortList.WriteInt(1); shortList.WriteUTF("h");
        Assert.ThrowsAny<Exception>(() => TWUpdaterRefector.ReadBundleInfo(new TWByteArray(shortList.Buffer)));

        var payload = new TWByteArray();
        payload.WriteInt(1);
        payload.WriteUTF("a.ab"); payload.WriteInt(12); payload.WriteUTF("ff");
        var bytes = payload.Buffer;
        Directory.CreateDirectory(_w.PackagedRoot);
        // On disk the list is the raw deflate of the record bytes. Nothing has been downloaded in
        // this test, so GetLocalBundleInfo finds the packaged copy.
        File.WriteAllBytes(Path.Combine(_w.PackagedRoot, "bundlelist.binary"), PatcherUtils.deflateCompressByte(bytes, 0, bytes.Length)!);
        var local = new TWUpdaterRefector().GetLocalBundleInfo()!;
        Assert.Equal("a.ab,12,ff", TWUpdaterRefector.ReadBundleInfo(local)["a.ab"].ToString());
        Assert.NotNull(new TWUpdaterRefector().GetApplicationBundleInfo());
    }
}
