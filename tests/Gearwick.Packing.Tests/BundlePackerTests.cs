/*
 * Packs a small content tree with BundlePacker into a temporary output folder and checks the
 * result through the engine's own bundle reader. SampleContent is the table of expected bundles,
 * names, tags and bytes; WriteSample puts it on disk together with sidecars and files that must
 * stay out, and the tests compare what Bundle and BundleFile give back with that table. The
 * remaining tests cover the manifest's dependency answers, content that must raise PackException,
 * and the exit codes of Program.Main. The folders come from PackerFolders, whose constructor also
 * claims the main thread before a test body runs.
 */
using System.Text;
using Gearwick.Engine;
using Gearwick.Packer;

namespace Gearwick.Packing.Tests;

public sealed class BundlePackerTests : PackerFolders
{
    public BundlePackerTests() : base("gw-pack-") { }

    /// <summary>
    /// Begins like a PNG but holds no picture, so the tests compare its tag and stored bytes and do
    /// not load it as a texture.
    /// </summary>
    static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 };

    /// <summary>Every packed file: (bundle, asset name, type tag, bytes).</summary>
    (string Bundle, string Asset, string Tag, byte[] Bytes)[] SampleContent() => new[]
    {
        ("ui.ab", "views/Login.lua", AssetTypeTag.Text, Encoding.UTF8.GetBytes("local t = {}\nreturn t\n")),
        ("ui.ab", "Atlas/Icons.PNG", AssetTypeTag.Texture, Png),
        ("ui.ab", "atlas/icon.sprite.json", AssetTypeTag.Sprite, Encoding.UTF8.GetBytes("{\"texture\":\"atlas/icons.png\",\"rect\":[0,0,8,8]}")),
        ("ui.ab", "prefabs/Panel.prefab.json", AssetTypeTag.Prefab, Encoding.UTF8.GetBytes("{\"objects\":[{\"name\":\"Panel\"}]}")),
        ("ui.ab", "scenes/Launcher.scene.json", AssetTypeTag.Scene, Encoding.UTF8.GetBytes("{\"objects\":[1]}")),
        ("ui.ab", "tables/items.csv", AssetTypeTag.Text, Encoding.UTF8.GetBytes("id,name\n1,x\n")),
        ("ui.ab", "cfg/records.data.json", AssetTypeTag.Data, Encoding.UTF8.GetBytes("{\"a\":1}")),
        ("ui.ab", "misc/blob.bytes", AssetTypeTag.Bytes, Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray()),
        ("ui.ab", "misc/strange.xyz", AssetTypeTag.Bytes, new byte[] { 0, 255 }),
        ("common.ab", "shaders/Blur.shader", AssetTypeTag.Shader, Encoding.UTF8.GetBytes("#version 330\n")),
        ("common.ab", "sounds/click.wav", AssetTypeTag.AudioClip, new byte[] { 1, 2, 3 }),
        ("common.ab", "mesh/cube.obj", AssetTypeTag.Mesh, Encoding.UTF8.GetBytes("v 0 0 0\n")),
    };

    void WriteSample()
    {
        // The folder is written as "UI" while the bundle is expected as "ui.ab", so the packer has
        // to lower-case folder names as well as asset names: UI/Atlas/Icons.PNG must become
        // atlas/icons.png in ui.ab.
        foreach (var (bundle, asset, _, bytes) in SampleContent())
            Put((bundle == "ui.ab" ? "UI" : "common") + "/" + asset, bytes);
        // The dependency is named by its folder, without ".ab"; the manifest must still answer
        // "common.ab" for it.
        Put("UI/bundle.json", "{\"dependencies\":[\"common\"]}");
        Put("UI/Atlas/Icons.PNG.meta.json", "{\"sprites\":[{\"name\":\"a\",\"rect\":[0,0,4,4]}]}");
        // Neither the hidden folder nor the top-level file may show up in a bundle or lead to one
        // of its own.
        Put("UI/.hidden/skip.txt", "not packed");
        Put("README.md", "top-level files are not bundles");
    }

    [Fact]
    public void PackedBundlesOpenSyncAndAsyncAndReadBackByteForByte()
    {
        WriteSample();
        var written = BundlePacker.Pack(ContentDir, OutputDir);
        // "bundle" is the manifest bundle, written beside one bundle for each content folder.
        // Sorting leaves the order of the returned paths open.
        Assert.Equal(new[] { "bundle", "common.ab", "ui.ab" }, written.Select(Path.GetFileName).Order());
        Assert.Equal(written.Count, Directory.GetFiles(OutputDir).Length); // no temporary files left

        foreach (var group in SampleContent().GroupBy(c => c.Bundle))
        {
            string path = Path.Combine(OutputDir, group.Key);
            // Taken from the raw file, not through LoadAsset, so textures, shaders, sounds and
            // meshes are compared byte for byte too without being decoded.
            var stored = StoredPayloads(path);
            var sync = Bundle.Open(path)!;
            // The Bundle property is read at once, with no loop step in between, so it has to
            // deliver a finished bundle on the first read. The Asset property of LoadAssetAsync
            // below is used the same way.
            var async = Bundle.OpenAsync(path).Bundle!;
            try
            {
                Assert.Equal(group.Select(g => g.Asset.ToLowerInvariant()).Order(), sync.GetAllAssetNames().Order());
                // Not sorted, unlike the line above: both ways of opening must list the names in
                // the same order.
                Assert.Equal(sync.GetAllAssetNames(), async.GetAllAssetNames());
                foreach (var (_, asset, tag, bytes) in group)
                {
                    // Asked with the spelling of the source file, such as "Atlas/Icons.PNG", so
                    // the lookup must ignore case. The stored index has only lower-case names,
                    // hence the conversion in the next check.
                    Assert.Equal(tag, sync.GetTypeTag(asset));
                    Assert.Equal(bytes, stored[asset.ToLowerInvariant()]);
                    // Text-like assets come back as text assets through both opens.
                    if (tag is AssetTypeTag.Text or AssetTypeTag.Bytes or AssetTypeTag.Data or AssetTypeTag.Prefab or AssetTypeTag.Scene)
                    {
                        Assert.Equal(bytes, sync.LoadAsset<TextAsset>(asset)!.Bytes);
                        Assert.Equal(bytes, ((TextAsset)async.LoadAssetAsync(asset, typeof(TextAsset)).Asset!).Bytes);
                    }
                }
            }
            finally
            {
                // The same file is open twice here, so each bundle is unloaded on its own, also
                // when an assertion has failed.
                sync.Unload(true);
                async.Unload(true);
            }
        }
    }

    /// <summary>The payload bytes as stored in the file, read through its index.</summary>
    static Dictionary<string, byte[]> StoredPayloads(string path)
    {
        var bytes = File.ReadAllBytes(path);
        using var stream = new MemoryStream(bytes);
        // Offsets count from the start of the file: an entry with offset 100 and length 12 gives
        // bytes 100 up to but not including 112. The int casts suit files below 2 GB, and
        // ToDictionary throws if the index lists a name twice.
        return BundleFile.ReadIndex(stream).ToDictionary(e => e.Name, e => bytes[(int)e.Offset..(int)(e.Offset + e.Length)]);
    }

    [Fact]
    public void MetadataSidecarsAndSceneNamesTravelWithTheirAssets()
    {
        WriteSample();
        BundlePacker.Pack(ContentDir, OutputDir);
        var ui = Bundle.Open(Path.Combine(OutputDir, "ui.ab"))!;
        try
        {
            // Sidecars steer the packing and are not assets: their content must turn up in the
            // entry's metadata or in the manifest instead.
            Assert.DoesNotContain(ui.GetAllAssetNames(), n => n.EndsWith(".meta.json") || n == "bundle.json" || n.Contains(".hidden"));
            // The scene name is the file name without its folder and ".scene.json", in its source
            // case, although the asset name itself is stored in lower case.
            Assert.Equal(new[] { "Launcher" }, ui.SceneNames);
            // Loaded by a lower-case name, yet Name comes back as "Panel". The index cannot supply
            // that spelling, so it has to be carried separately, as the "name" entry checked below
            // shows for the texture.
            Assert.Equal("Panel", ui.LoadAsset<Prefab>("prefabs/panel.prefab.json")!.Name);
            Assert.Equal("Login", ui.LoadAsset("views/login.lua")!.Name);
            using var file = File.OpenRead(Path.Combine(OutputDir, "ui.ab"));
            var meta = BundleFile.ReadIndex(file).Single(e => e.Name == "atlas/icons.png").MetadataJson;
            // The packer adds "name" to the sidecar's own object, after its keys. The comparison
            // is on the exact text, so a change of key order or spacing fails here.
            Assert.Equal("{\"sprites\":[{\"name\":\"a\",\"rect\":[0,0,4,4]}],\"name\":\"Icons\"}", meta);
        }
        finally { ui.Unload(true); }
    }

    [Fact]
    public void TheManifestBundleAnswersEveryBundlesDependencies()
    {
        WriteSample();
        Put("Lobby/x.txt", "x");
        // Names the ui bundle in two spellings and the lobby bundle itself. The answer must hold
        // ui.ab once, leave out lobby.ab and add common.ab, which only ui.ab asks for.
        Put("Lobby/bundle.json", "{\"dependencies\":[\"ui.ab\",\"UI\",\"lobby\"]}");
        BundlePacker.Pack(ContentDir, OutputDir);

        var bundle = Bundle.Open(Path.Combine(OutputDir, BundleManifest.BundleFileName))!;
        try
        {
            // The manifest is the first asset of its bundle, so the test need not know its name.
            var manifest = bundle.LoadAsset<BundleManifest>(bundle.GetAllAssetNames()[0])!;
            Assert.Equal(new[] { "common.ab", "lobby.ab", "ui.ab" }, manifest.GetAllBundles().Order());
            // Compared without sorting, so the order counts: common.ab comes before ui.ab, which
            // depends on it.
            Assert.Equal(new[] { "common.ab", "ui.ab" }, manifest.GetAllDependencies("lobby.ab"));
            Assert.Equal(new[] { "common.ab" }, manifest.GetAllDependencies("ui.ab"));
            Assert.Empty(manifest.GetAllDependencies("common.ab"));
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>
    /// Each row is a label and the files to write, as path and text. The two rows about case need a
    /// case-sensitive file system; elsewhere both spellings reach the same file or folder and there
    /// is no clash to find.
    /// </summary>
    public static TheoryData<string, (string, string)[]> BadContent => new()
    {
        { "unknown dependency", new[] { ("ui/a.txt", "a"), ("ui/bundle.json", "{\"dependencies\":[\"nothere\"]}") } },
        { "dependencies not a list", new[] { ("ui/a.txt", "a"), ("ui/bundle.json", "{\"dependencies\":\"common\"}") } },
        { "broken bundle.json", new[] { ("ui/a.txt", "a"), ("ui/bundle.json", "{") } },
        { "names differ only in case", new[] { ("ui/A.txt", "a"), ("ui/a.txt", "b") } },
        { "folders differ only in case", new[] { ("ui/a.txt", "a"), ("UI/b.txt", "b") } },
        { "broken metadata sidecar", new[] { ("ui/a.txt", "a"), ("ui/a.txt.meta.json", "[1") } },
    };

    [Theory, MemberData(nameof(BadContent))]
    public void BadContentFailsWithAClearMessage(string why, (string, string)[] files)
    {
        foreach (var (path, text) in files) Put(path, text);
        var e = Assert.Throws<PackException>(() => BundlePacker.Pack(ContentDir, OutputDir));
        // The label is shown only if this check fails; a missing PackException is reported by
        // Assert.Throws without it.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), why);
    }

    [Fact]
    public void TheCommandLineReportsUsageSuccessAndFailure()
    {
        WriteSample();
        var quiet = new StringWriter();
        // The console writers belong to the whole process, so the old ones are kept and put back
        // in the finally block even when an assertion fails.
        var oldOut = Console.Out; var oldErr = Console.Error;
        Console.SetOut(quiet); Console.SetError(quiet);
        try
        {
            // Exit codes: 2 for a wrong call (here the output folder is left out), 0 for success,
            // 1 when packing itself fails, as with the missing content folder below.
            Assert.Equal(2, Program.Main(new[] { ContentDir }));
            Assert.Equal(0, Program.Main(new[] { ContentDir, OutputDir }));
            Assert.Equal(1, Program.Main(new[] { Path.Combine(Root, "missing"), OutputDir }));
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.True(File.Exists(Path.Combine(OutputDir, "ui.ab")));
    }
}
