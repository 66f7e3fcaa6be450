/*
 * Checks the bundle file from writing to unloading: reading entries back, decoding by type tag,
 * asynchronous opening and loading, damaged files, offered scenes and the fate of loaded assets.
 * The static constructor registers test decoders, and Sample writes one bundle whose entries
 * exercise them. Each test opens a bundle from a temporary folder and must unload it itself,
 * through Unloader or a finally block. The instance constructor claims the main thread and
 * collects log messages in _log, which the failure tests search for an error naming the entry or
 * file.
 */
using System.Text;
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Content;

public sealed class BundleTests : IDisposable
{
    sealed class TestImage(string name) : EngineObject(name);
    /// <summary>
    /// Keeps the image it was made with, so a test can check that a reference led to the same
    /// instance.
    /// </summary>
    sealed class TestSlice(string name, TestImage? image) : EngineObject(name)
    {
        public TestImage? Image { get; } = image;
    }

    const string ImageTag = "test-image";
    const string SliceTag = "test-slice";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-bundle-" + Guid.NewGuid().ToString("N"));
    readonly List<(string Message, LogType Type)> _log = new();
    readonly LogHandler _handler;

    /// <summary>
    /// Runs once, before the first test instance, as decoders are registered by tag for the whole
    /// process.
    /// </summary>
    static BundleTests()
    {
        // An image with its slices as sub-assets, and a slice that points at an image by name.
        AssetDecoders.Register(ImageTag, s =>
        {
            var image = new TestImage(s.ObjectName);
            // Metadata without a slices list gives an image with no sub-assets. With the sample's
            // two names the entry yields three objects: the image, a and b.
            var slices = s.Metadata.TryGetProperty("slices", out var list)
                ? list.EnumerateArray().Select(e => (EngineObject)new TestSlice(e.GetString()!, image)).ToArray()
                : Array.Empty<EngineObject>();
            return new DecodedAsset(image, slices);
        });
        // The payload is the UTF-8 name of an image, which s.Load resolves; ui/icon.slice thereby
        // shares the image decoded for ui/atlas.png.
        AssetDecoders.Register(SliceTag, s => new DecodedAsset(new TestSlice(s.ObjectName, s.Load<TestImage>(Encoding.UTF8.GetString(s.Bytes)))));
        // Stands for a decoder that fails: the load is expected to give null and log an error
        // naming the entry, not to throw at the caller.
        AssetDecoders.Register("test-broken", _ => throw new InvalidDataException("cannot decode"));
    }

    public BundleTests()
    {
        Directory.CreateDirectory(_dir);
        // The test's own thread takes the main-thread role, as the polling loops below drain the
        // queue from it. Draining here clears work queued earlier, so it does not run in the
        // middle of this test.
        MainThread.Claim();
        MainThread.Drain();
        // The lock keeps messages logged from several threads at once from corrupting the list.
        _handler = (m, _, t) => { lock (_log) _log.Add((m, t)); };
        EngineLog.MessageLogged += _handler;
    }

    /// <summary>
    /// The log event is static, so a handler left attached would keep this instance alive and go on
    /// collecting other tests' messages.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageLogged -= _handler;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Holds each byte value from 0 to 255 once, so a text conversion or line-ending change on the
    /// way would show.
    /// </summary>
    static readonly byte[] Binary = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The file is closed when the method returns, so callers get a path to a complete bundle.
    /// </summary>
    string WriteBundle(string fileName, params (string Name, string Tag, string? Meta, byte[] Payload)[] assets)
    {
        string path = Path.Combine(_dir, fileName);
        using var f = File.Create(path);
        BundleFile.Write(f, assets);
        return path;
    }

    /// <summary>
    /// One entry per situation: plain text, binary, an image with sub-assets, a reference to
    /// another entry, a tag without a decoder, a failing decoder and a scene. The order is that of
    /// GetAllAssetNames, which a test compares.
    /// </summary>
    string Sample() => WriteBundle("ui.ab",
        ("scripts/Main.lua", AssetTypeTag.Text, null, Encoding.UTF8.GetBytes("print('hi')")),
        ("data/blob.bytes", AssetTypeTag.Bytes, null, Binary),
        ("ui/atlas.png", ImageTag, "{\"slices\":[\"a\",\"b\"]}", new byte[] { 1 }),
        ("ui/icon.slice", SliceTag, null, Encoding.UTF8.GetBytes("ui/atlas.png")),
        ("ui/odd.thing", "test-undecoded", "{\"v\":3}", new byte[] { 7, 7 }),
        ("ui/broken.x", "test-broken", null, new byte[] { 0 }),
        ("scenes/launcher.scene.json", AssetTypeTag.Scene, "{\"name\":\"Launcher\"}", Encoding.UTF8.GetBytes("{\"objects\":[]}")));

    [Fact]
    public void AssetsReadBackByteForByteUnderLowerCaseNames()
    {
        // Here _ is a real variable, not a discard: its disposal unloads the bundle when the test
        // ends, even after a failed assertion.
        using var _ = Unloading(Bundle.Open(Sample()));
        var bundle = _.Bundle;
        Assert.Equal(new[] { "scripts/main.lua", "data/blob.bytes", "ui/atlas.png", "ui/icon.slice", "ui/odd.thing", "ui/broken.x", "scenes/launcher.scene.json" },
            bundle.GetAllAssetNames());

        // The request's spelling does not matter, and the asset's own name is the entry name in
        // lower case without folder and ending: main.
        var script = bundle.LoadAsset<TextAsset>("Scripts/MAIN.lua")!;
        Assert.Equal(("main", "print('hi')"), (script.Name, script.Text));
        Assert.Equal(Binary, bundle.LoadAsset<TextAsset>("data/blob.bytes")!.Bytes);
        // A repeated load returns the instance already loaded.
        Assert.Same(script, bundle.LoadAsset("scripts/main.lua", typeof(TextAsset)));
    }

    [Fact]
    public void TypesSubAssetsAndReferencesFollowTheDecoders()
    {
        using var _ = Unloading(Bundle.Open(Sample()));
        var bundle = _.Bundle;

        var image = bundle.LoadAsset<TestImage>("ui/atlas.png");
        Assert.NotNull(image);
        Assert.Null(bundle.LoadAsset<TextAsset>("ui/atlas.png")); // wrong type
        Assert.Equal("a", bundle.LoadAsset<TestSlice>("ui/atlas.png")!.Name); // first sub-asset of the type
        Assert.Equal(new[] { "a", "b" }, bundle.LoadAssetWithSubAssets<TestSlice>("ui/atlas.png").Select(s => s.Name));
        // EngineObject matches the main asset as well as its sub-assets: the image, a and b.
        Assert.Equal(3, bundle.LoadAssetWithSubAssets("ui/atlas.png", typeof(EngineObject)).Length);
        Assert.Same(image, bundle.LoadAsset<TestSlice>("ui/icon.slice")!.Image);

        var raw = bundle.LoadAsset<RawAsset>("ui/odd.thing")!; // no decoder for this type: kept raw
        Assert.Equal(("test-undecoded", 3), (raw.TypeTag, raw.Metadata.GetProperty("v").GetInt32()));
        Assert.Equal(new byte[] { 7, 7 }, raw.Bytes);

        Assert.Null(bundle.LoadAsset("missing/thing.txt"));
        Assert.Null(bundle.LoadAsset("ui/broken.x"));
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("ui/broken.x"));
    }

    [Fact]
    public void AsyncOpenAndLoadCompleteOnTheMainThreadOrWhenTheResultIsRead()
    {
        string path = Sample();
        var open = Bundle.OpenAsync(path);
        var bundle = open.Bundle; // forces completion
        Assert.True(open.IsDone);
        Assert.NotNull(bundle);
        try
        {
            var load = bundle!.LoadAssetAsync("data/blob.bytes", typeof(TextAsset));
            bool completed = false;
            load.Completed += _ => completed = true;
            // Nothing reads the result yet, so completion depends on draining the main-thread
            // queue. The five-second limit turns a hang into a failed assertion.
            var until = DateTime.UtcNow.AddSeconds(5);
            while (!load.IsDone && DateTime.UtcNow < until) { MainThread.Drain(); Thread.Sleep(1); }
            Assert.True(completed);
            Assert.Equal(Binary, ((TextAsset)load.Asset!).Bytes);

            var forced = bundle.LoadAssetWithSubAssetsAsync("ui/atlas.png", typeof(TestSlice));
            // Reading AllAssets finishes the load at once, without draining the queue.
            Assert.Equal(new[] { "a", "b" }, forced.AllAssets.Select(a => a.Name));
            Assert.True(forced.IsDone);

            Assert.Null(bundle.LoadAssetAsync("nothing", typeof(EngineObject)).Asset);
        }
        finally { bundle!.Unload(true); }
    }

    [Fact]
    public void AnAsyncOpenOfAMissingFileEndsDoneWithNoBundle()
    {
        // A failed open must still end: IsDone becomes true and the bundle is null, so a waiting
        // caller is not stuck.
        var open = Bundle.OpenAsync(Path.Combine(_dir, "none.ab"));
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!open.IsDone && DateTime.UtcNow < until) { MainThread.Drain(); Thread.Sleep(1); }
        Assert.True(open.IsDone);
        Assert.Null(open.Bundle);
    }

    /// <summary>
    /// Each function takes the bytes of a valid bundle and returns a damaged copy. The edits rely
    /// on the header layout: the magic starts at byte 0, the version at 4 and the entry count at 8,
    /// so setting bytes 8 to 10 to 0xFF claims far more entries than the file holds. Dropping the
    /// last three bytes removes as many as the payload "abc" has. A change of layout means changing
    /// these offsets.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "empty file", _ => Array.Empty<byte>() },
        { "other magic", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } },
        { "newer version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        { "index cut short", b => b[..20] },
        { "payload cut off", b => b[..^3] },
        { "huge entry count", b => { var c = (byte[])b.Clone(); c[8] = 0xFF; c[9] = 0xFF; c[10] = 0xFF; return c; } },
    };

    [Theory, MemberData(nameof(Corruptions))]
    public void AMalformedFileOpensAsNullWithAnErrorLine(string why, Func<byte[], byte[]> corrupt)
    {
        string good = WriteBundle("good.ab", ("a.txt", AssetTypeTag.Text, null, Encoding.UTF8.GetBytes("abc")));
        string bad = Path.Combine(_dir, "bad.ab");
        File.WriteAllBytes(bad, corrupt(File.ReadAllBytes(good)));
        // The case's label serves as the failure message, showing which kind of damage was let
        // through.
        Assert.True(Bundle.Open(bad) is null, why);
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("bad.ab"));
    }

    [Fact]
    public void AMissingFileOpensAsNull() => Assert.Null(Bundle.Open(Path.Combine(_dir, "none.ab")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadKeepsOrDestroysLoadedAssetsAndStopsLoading(bool destroy)
    {
        var bundle = Bundle.Open(Sample())!;
        var text = bundle.LoadAsset<TextAsset>("scripts/main.lua")!;
        var slices = bundle.LoadAssetWithSubAssets<TestSlice>("ui/atlas.png");
        // With false the loaded assets outlive the bundle; with true they are destroyed along with
        // it, sub-assets included. Either way the bundle itself is dead and later loads give null.
        bundle.Unload(destroy);

        Assert.False(bundle.IsAlive);
        Assert.Equal(!destroy, text.IsAlive);
        Assert.All(slices, s => Assert.Equal(!destroy, s.IsAlive));
        if (!destroy) Assert.Equal("print('hi')", text.Text);
        Assert.Null(bundle.LoadAsset("scripts/main.lua"));
        bundle.Unload(destroy); // twice is harmless
    }

    [Fact]
    public void AnOpenBundleOffersItsScenesUnderTheirOwnSpellingUntilUnloaded()
    {
        var bundle = Bundle.Open(Sample())!;
        // Entry names are lowered, but the scene name comes from the metadata and keeps its
        // capital: Launcher.
        Assert.Equal(new[] { "Launcher" }, bundle.SceneNames);
        Assert.Equal("{\"objects\":[]}", BundleScenes.GetSceneJson("Launcher"));
        Assert.Equal("{\"objects\":[]}", bundle.LoadAsset<TextAsset>("scenes/launcher.scene.json")!.Text);
        bundle.Unload(false);
        Assert.Null(BundleScenes.GetSceneJson("Launcher"));
    }

    [Fact]
    public void ABundleReadsTheFileItOpenedEvenWhenTheFileIsReplaced()
    {
        string path = Sample();
        var bundle = Bundle.Open(path)!;
        try
        {
            // The blob is first loaded after the swap, so a cached asset cannot explain the
            // result: the bundle must hold on to the file it opened rather than go back to the
            // path.
            string replacement = WriteBundle("new.ab", ("data/blob.bytes", AssetTypeTag.Bytes, null, new byte[] { 1, 2, 3 }));
            File.Move(replacement, path, overwrite: true);
            Assert.Equal(Binary, bundle.LoadAsset<TextAsset>("data/blob.bytes")!.Bytes);
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>
    /// Ties unloading to a using declaration. A bundle that did not open fails the test here with a
    /// clear message instead of a later null reference.
    /// </summary>
    sealed class Unloader(Bundle? bundle) : IDisposable
    {
        public Bundle Bundle { get; } = bundle ?? throw new Xunit.Sdk.XunitException("bundle did not open");
        public void Dispose() => Bundle.Unload(true);
    }

    static Unloader Unloading(Bundle? b) => new(b);
}
