/*
 * Exercises ResManager as the game's entry point to content: start-up configuration, manifest,
 * bundle list, template folders, sprites, atlases and path guards. The constructor only writes
 * bundles and creates the manager; a test calls StartManager when it needs the manifest, after
 * placing any config file on disk. ResManager and AppConst keep process-wide state, so Dispose
 * detaches the atlas handler and puts the saved settings back before the world is torn down.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Tests.Core;
using TW3;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class ResManagerTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly ResManager _manager;
    /// <summary>
    /// Both settings are static and are read before a test changes them, so Dispose can restore
    /// what the previous test class left.
    /// </summary>
    readonly bool _bundleMode = AppConst.AssetBundleMode;
    readonly int _status = AppConst.PackageStatu;

    public ResManagerTests()
    {
        // Bundle copies this metadata while it writes the asset, so it has to be set first. It
        // cuts the 4 by 2 image into two 2 by 2 sprites, the left one at x = 0 and the right one
        // at x = 2.
        _w.ExtraMeta["ui/icons.png"] = "\"sprites\":[{\"name\":\"left\",\"rect\":[0,0,2,2]},{\"name\":\"right\",\"rect\":[2,0,2,2]}]";
        _w.Bundle("art.ab", Array.Empty<string>(),
            ("ui/icons.png", AssetTypeTag.Texture, ResourceWorld.Png(4, 2)),
            ("ui/spriteatlas/common.spriteatlas", AssetTypeTag.Atlas, ResourceWorld.Text("{\"sprites\":[\"ui/icons.png\"]}")));
        _w.Bundle("ui.ab", Array.Empty<string>(),
            ("panels/a.prefab.json", AssetTypeTag.Prefab, ResourceWorld.Text(AssetRequestTests.PrefabJson("A"))),
            ("panels/deep/b.prefab.json", AssetTypeTag.Prefab, ResourceWorld.Text(AssetRequestTests.PrefabJson("B"))),
            ("panels/readme.txt", AssetTypeTag.Text, ResourceWorld.Text("not a template")));
        _manager = new SceneObject("Managers").AddComponent<ResManager>();
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this manager subscribed, so a later test's
        // atlas request would still reach it.
        SpriteAtlas.AtlasRequested -= _manager.OnAtlasRequested;
        AppConst.AssetBundleMode = _bundleMode;
        AppConst.PackageStatu = _status;
        _w.Dispose();
    }

    void StartManager(string? assetConfig = null)
    {
        if (assetConfig != null) File.WriteAllText(Path.Combine(_w.PackagedRoot, "assetcfg.json"), assetConfig);
        // The world writes the manifest file but does not load it, which leaves that work to
        // Initialize, the method under test.
        _w.Start(createManifest: false);
        AppConst.AssetBundleMode = true;
        _manager.Initialize();
    }

    /// <summary>
    /// A missing file, a value that is not a number, text that is not JSON and a JSON array all end
    /// at status 1; only a readable number is taken over.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("{\"AssetStatu\":3}", 3)]
    [InlineData("{\"AssetStatu\":\"x\"}", 1)]
    [InlineData("not json", 1)]
    [InlineData("[1,2]", 1)]
    public void StartUpReadsThePackageStatusAndFallsBackToOne(string? config, int expected)
    {
        Directory.CreateDirectory(_w.PackagedRoot);
        StartManager(config);
        Assert.Equal(expected, AppConst.PackageStatu);
        Assert.True(ResConst.UseAssetBundle);
        Assert.Equal("art.ab", ResManifest.GetBundlePath("assets/art/ui/icons.png"));
    }

    [Fact]
    public void SetAssetStatusWritesTheDownloadedConfigThatTheNextStartReads()
    {
        StartManager("{\"AssetStatu\":5}");
        _manager.SetAssetStatus(2);
        string file = Path.Combine(_w.DataRoot, "assetcfg.json");
        Assert.Equal("{\"AssetStatu\":2}", File.ReadAllText(file));
        // The text is 16 ASCII characters, so a length of 16 bytes proves that no byte order mark
        // was written.
        Assert.Equal(16, new FileInfo(file).Length);
        // A single file in the folder shows that saving left no temporary file behind.
        Assert.Single(Directory.GetFiles(_w.DataRoot));
        // Zero is neither the packaged 5 nor the saved 2, so the value read after Initialize must
        // come from the downloaded config, which wins over the packaged one.
        AppConst.PackageStatu = 0;
        _manager.Initialize();
        Assert.Equal(2, AppConst.PackageStatu);
    }

    [Fact]
    public void AMissingManifestOrAssetInfoIsLoggedAndTheManagerStaysUsable()
    {
        StartManager();
        File.Delete(Path.Combine(_w.PackagedRoot, "bundle", "assetinfo"));
        File.Delete(Path.Combine(_w.PackagedRoot, "bundle", "bundle"));
        // StartManager has already built the manifest in memory, so it must be dropped before
        // Initialize can meet the missing files.
        ResManifest.ResetForTests();
        _manager.Initialize();
        Assert.Contains(_w.Errors, e => e == "manifestPath未找到");
        // Without a manifest a bundle's dependency list holds just the bundle itself, and a load
        // request ends in its fail callback instead of hanging.
        Assert.Equal(new[] { "ui.ab" }, ResManifest.GetDeps("ui.ab"));
        bool failed = false;
        _manager.AsyncLoadAsset("assets/ui/panels/a.prefab.json", null, null, (_, _) => failed = true);
        Assert.True(_w.FramesUntil(() => failed));
    }

    [Fact]
    public void TheBundleListIsReadOnceAndATruncatedListKeepsWhatWasRead()
    {
        var list = new TWByteArray();
        // The header promises three records but only two follow, each a name, a length and a
        // hash-like text. Reading runs off the end at the third, and the two complete ones must
        // survive.
        list.WriteInt(3);
        foreach (var (name, len) in new[] { ("bundle/ui.ab", 12), ("bundle/art.ab", 40) })
        {
            list.WriteUTF(name);
            list.WriteInt(len);
            list.WriteUTF("ff" + len);
        }
        var payload = list.Buffer;
        Directory.CreateDirectory(_w.PackagedRoot);
        File.WriteAllBytes(Path.Combine(_w.PackagedRoot, "bundlelist.binary"), PatcherUtils.deflateCompressByte(payload, 0, payload.Length)!);

        Assert.Null(_manager.GetAssetInfo("bundle/ui.ab"));
        Assert.Contains(_w.Errors, e => e == "AssetInfo not initilize!");
        _manager.InitAssetDataInfo();
        Assert.Equal("bundle/ui.ab,12,ff12", _manager.GetAssetInfo("bundle/ui.ab")!.ToString());
        Assert.Equal(40, _manager.GetAssetInfo("bundle/art.ab")!.len);

        File.Delete(Path.Combine(_w.PackagedRoot, "bundlelist.binary"));
        _manager.InitAssetDataInfo();
        // With the file gone, a second call still leaves the two known records in place.
        Assert.Equal(2, _manager.d_AssetInfos.Count);
    }

    [Fact]
    public void TemplatesInAFolderAreRequestedByTheirRealPathsSubFoldersIncluded()
    {
        StartManager();
        var names = new List<string>();
        // The mixed-case folder matches the lower-case asset paths. The text file beside the
        // templates is not requested, so two requests come back; a folder without templates gives
        // null, not an empty array.
        var requests = _manager.LoadAllTemplatesInPath("Assets/UI/panels", (_, n) => names.Add(n));
        Assert.Equal(2, requests!.Length);
        Assert.True(_w.FramesUntil(() => names.Count == 2));
        Assert.Equal(new[] { "assets/ui/panels/a.prefab.json", "assets/ui/panels/deep/b.prefab.json" }, names.Order());
        Assert.Null(_manager.LoadAllTemplatesInPath("assets/ui/none", (_, _) => { }));
    }

    [Fact]
    public void PackedSpritesAndAtlasesLoadThroughTheManager()
    {
        StartManager();
        var sprites = _manager.LoadTPSprite("assets/art/ui/icons.png", "assets/art/ui/icons.png");
        Assert.Equal(new[] { "left", "right" }, sprites.Select(s => s.Name));
        // An unknown sheet gives an empty result, not null.
        Assert.Empty(_manager.LoadTPSprite("assets/nowhere/x.png", "assets/nowhere/x.png"));

        SpriteAtlas? atlas = null;
        // The request reaches the manager through the static AtlasRequested event. The atlas is
        // checked on the next line without stepping a frame, so the manager must answer before
        // RequestAtlas returns.
        Assert.True(SpriteAtlas.RequestAtlas("common", a => atlas = a));
        Assert.NotNull(atlas);
        Assert.Equal(2, atlas!.SpriteCount);
        Assert.NotNull(atlas.GetSprite("right"));
    }

    /// <summary>
    /// One name climbs out at once, one is absolute, and one starts inside a valid folder but
    /// climbs out of it: "bundle/../../x" ends one level above the root.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("bundle/../../x")]
    public void PathForwardersRefuseNamesThatLeaveTheContentRoots(string name)
    {
        StartManager();
        Assert.Null(_manager.GetDataFilePath(name));
        Assert.Null(_manager.GetRealPath(name));
        Assert.Null(_manager.GetStreamingFilePath(name));
        Assert.False(_manager.IsFileExistInPersistentPath(name));
    }

    [Fact]
    public void DeleteDirectoryStaysInsideTheContentRoots()
    {
        StartManager();
        string outside = Path.Combine(_w.Root, "outside");
        Directory.CreateDirectory(outside);
        string extends = Path.Combine(_w.DataRoot, "extends", "x");
        Directory.CreateDirectory(extends);

        _manager.DeleteDirectory(outside);
        // Three steps up from persistent/win/1.0 is the world's own root, so a deletion here would
        // take the outside folder with it.
        _manager.DeleteDirectory(Path.Combine(_w.DataRoot, "..", "..", ".."));
        // The same folder as in the first call, this time given relative to the download root.
        _manager.DeleteDirectory("../../../outside");
        Assert.True(Directory.Exists(outside));

        _manager.DeleteExtendDirectory();
        Assert.False(Directory.Exists(Path.Combine(_w.DataRoot, "extends")));
        Assert.Equal(_w.DataRoot, _manager.GetDataPath());
        Assert.Equal(Path.Combine(_w.DataRoot, "a.txt"), _manager.GetDataFilePath("a.txt"));
    }
}
