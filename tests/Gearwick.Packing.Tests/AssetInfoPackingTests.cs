/*
 * Packs small content folders with BundlePacker and reads the result back, to check the optional
 * asset info record. With the record on, an extra bundle maps game paths to bundle names, and
 * entries also answer by their game path; with it off, neither that bundle nor the path in the
 * metadata appears. Tests write their input with Put below ContentDir, pack into OutputDir and
 * then open the bundles found there.
 */
using System.Text;
using System.Text.Json;
using Gearwick.Engine;
using Gearwick.Packer;

namespace Gearwick.Packing.Tests;

public sealed class AssetInfoPackingTests : PackerFolders
{
    public AssetInfoPackingTests() : base("gw-assetinfo-") { }

    [Fact]
    public void TheAssetInfoBundleMapsEveryGamePathToItsBundleAndBundlesAnswerByThatPath()
    {
        // Each top folder becomes one bundle named in lower case, and its bundle.json holds
        // settings for it: white and temporary decide which list of the record names the bundle.
        Put("UI/prefabs/Panel.prefab.json", "{\"objects\":[{\"name\":\"Panel\"}]}");
        Put("UI/views/login.lua", "return 1");
        Put("UI/bundle.json", "{\"dependencies\":[\"common\"],\"white\":true}");
        Put("Common/texts/hello.txt", "hi");
        Put("Fx/bundle.json", "{\"temporary\":true}");
        Put("Fx/a.txt", "a");

        var written = BundlePacker.Pack(ContentDir, OutputDir, withAssetInfo: true);
        Assert.Equal(new[] { "common.ab", "fx.ab", "ui.ab", "assetinfo", "bundle" }, written.Select(Path.GetFileName));

        var info = Bundle.Open(Path.Combine(OutputDir, AssetInfoFile.BundleFileName))!;
        var ui = Bundle.Open(Path.Combine(OutputDir, "ui.ab"))!;
        try
        {
            var record = info.LoadAsset<TextAsset>(info.GetAllAssetNames()[0])!;
            using var doc = JsonDocument.Parse(record.Text);
            // Keys are lower-case paths below assets/, and ToDictionary throws if a path is listed
            // twice.
            var map = doc.RootElement.GetProperty("Infos").EnumerateArray()
                .ToDictionary(e => e.GetProperty("AssetName").GetString()!, e => e.GetProperty("BundleName").GetString()!);
            Assert.Equal("ui.ab", map["assets/ui/prefabs/panel.prefab.json"]);
            Assert.Equal("ui.ab", map["assets/ui/views/login.lua"]);
            Assert.Equal("common.ab", map["assets/common/texts/hello.txt"]);
            Assert.Equal(new[] { "ui.ab" }, doc.RootElement.GetProperty("bundleWhiteNames").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(new[] { "fx.ab" }, doc.RootElement.GetProperty("temporaryStorage").EnumerateArray().Select(e => e.GetString()));

            // The entry keeps its name inside the bundle and also answers by its game path, in any case.
            Assert.Equal("Panel", ui.LoadAsset<Prefab>("Assets/UI/prefabs/Panel.prefab.json")!.Name);
            // Both names must lead to the same loaded object, not to two copies.
            Assert.Same(ui.LoadAsset("prefabs/panel.prefab.json"), ui.LoadAsset("assets/ui/prefabs/panel.prefab.json"));
            Assert.True(ui.Contains("assets/ui/views/login.lua"));
            Assert.Contains("assets/ui/views/login.lua", ui.GetAllAssetPaths());
        }
        finally
        {
            // Unloading happens in finally, so a failed assertion does not leave the bundles
            // loaded for the tests that follow.
            info.Unload(true);
            ui.Unload(true);
        }
    }

    [Fact]
    public void WithoutTheAssetInfoRecordTheMetadataHasNoGamePath()
    {
        Put("UI/views/login.lua", "return 1");
        var written = BundlePacker.Pack(ContentDir, OutputDir);
        Assert.DoesNotContain(written, p => Path.GetFileName(p) == AssetInfoFile.BundleFileName);
        using var file = File.OpenRead(Path.Combine(OutputDir, "ui.ab"));
        // The metadata is compared as a whole, so an added path property would fail the test, and
        // Single requires the bundle to have exactly one entry.
        Assert.Equal("{\"name\":\"login\"}", BundleFile.ReadIndex(file).Single().MetadataJson);
    }

    /// <summary>
    /// The cases are a string and a number where a boolean belongs, and a root that is an array
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"white\":\"yes\"}")]
    [InlineData("{\"temporary\":1}")]
    [InlineData("[1]")]
    public void ABadFolderSettingFailsThePack(string settings)
    {
        // A valid asset gives the folder something to pack, leaving the settings as the only cause
        // of failure.
        Put("UI/a.txt", "a");
        Put("UI/bundle.json", settings);
        Assert.Throws<PackException>(() => BundlePacker.Pack(ContentDir, OutputDir, withAssetInfo: true));
    }

    /// <summary>
    /// The tag is derived from the path text alone, and no such file is created here.
    /// </summary>
    [Fact]
    public void ASpriteAtlasFileIsAnAtlas() =>
        Assert.Equal(AssetTypeTag.Atlas, AssetExtensions.TypeTagFor("Assets/Art/UI/SpriteAtlas/Common.spriteatlas"));
}
