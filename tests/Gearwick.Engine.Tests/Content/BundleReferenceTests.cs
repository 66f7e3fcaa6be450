/*
 * Checks how assets, prefabs and scenes in open bundles find one another by name, and what
 * unloading a bundle takes away. Make writes a bundle file, opens it and records it in _open, so
 * Dispose can unload it before the folder is deleted. Tests then load or resolve across several
 * open bundles at once. Which bundles are open, and in what order they were opened, decides the
 * results, since lookups and scene names reach beyond a single bundle.
 */
using System.Text;
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Content;

/// <summary>
/// Component that the JSON constants below name by its full type name, with Config as the field to
/// fill. Renaming or moving the class or the field means changing those strings too.
/// </summary>
public class ConfigHolder : Component
{
    public TextAsset? Config;
}

public sealed class BundleReferenceTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-bref-" + Guid.NewGuid().ToString("N"));
    readonly List<Bundle> _open = new();

    public BundleReferenceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The list still holds bundles a test has already unloaded, so this relies on a second
        // Unload being harmless.
        foreach (var b in _open) b.Unload(true);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Writes the assets as UTF-8 text and opens the result. The braceless using closes the file
    /// before Bundle.Open reads it.
    /// </summary>
    Bundle Make(string file, params (string Name, string Tag, string? Meta, string Text)[] assets)
    {
        string path = Path.Combine(_dir, file);
        using (var f = File.Create(path))
            BundleFile.Write(f, assets.Select(a => (a.Name, a.Tag, a.Meta, Encoding.UTF8.GetBytes(a.Text))));
        var b = Bundle.Open(path)!;
        _open.Add(b);
        return b;
    }

    /// <summary>
    /// Refers to its config as "settings", without folder or ending, so loading it exercises lookup
    /// by object name.
    /// </summary>
    const string PanelJson = """
        {"version":1,"objects":[{"id":1,"name":"Panel","components":[
          {"type":"Gearwick.Engine.Tests.Content.ConfigHolder","fields":{"Config":{"asset":"settings"}}}]}]}
        """;

    [Fact]
    public void APrefabFromABundleResolvesItsAssetsInTheOpenBundles()
    {
        var common = Make("common.ab", ("cfg/settings.txt", AssetTypeTag.Text, "{\"name\":\"Settings\"}", "volume=3"));
        var ui = Make("ui.ab", ("prefabs/panel.prefab.json", AssetTypeTag.Prefab, "{\"name\":\"Panel\"}", PanelJson));

        var prefab = ui.LoadAsset<Prefab>("prefabs/panel.prefab.json")!;
        Assert.Equal("Panel", prefab.Name);
        // The same entry also loads as a TextAsset, which gives the prefab's JSON unchanged.
        Assert.Equal(PanelJson, ui.LoadAsset<TextAsset>("prefabs/panel.prefab.json")!.Text);

        var copy = EngineObject.Instantiate(prefab);
        try
        {
            var holder = copy.GetComponent<ConfigHolder>()!;
            // The reference must yield the very instance that the other bundle hands out, not a
            // second decoded copy.
            Assert.Same(common.LoadAsset<TextAsset>("cfg/settings.txt"), holder.Config);
            Assert.Equal("volume=3", holder.Config!.Text);
        }
        finally { EngineObject.DestroyImmediate(copy); }
    }

    [Fact]
    public void TheResolverPrefersTheOwnBundleAndMatchesFullOrObjectNames()
    {
        var a = Make("a.ab", ("x/shared.txt", AssetTypeTag.Text, null, "from a"));
        var b = Make("b.ab", ("y/shared.txt", AssetTypeTag.Text, null, "from b"), ("y/only.txt", AssetTypeTag.Text, null, "only b"));

        // Both bundles hold an object called shared, and each resolver returns its own first,
        // ignoring case. The full name y/shared.txt exists only in b, so a's resolver reaches
        // across for it.
        Assert.Equal("from a", ((TextAsset)a.Assets.Resolve("shared", typeof(TextAsset))!).Text);
        Assert.Equal("from b", ((TextAsset)b.Assets.Resolve("SHARED", typeof(TextAsset))!).Text);
        Assert.Equal("from b", ((TextAsset)a.Assets.Resolve("y/shared.txt", typeof(TextAsset))!).Text);
        Assert.Equal("only b", ((TextAsset)a.Assets.Resolve("only", typeof(TextAsset))!).Text);
        // A name match is not enough: the asset must also be of the requested type.
        Assert.Null(a.Assets.Resolve("only", typeof(Prefab)));
        Assert.Null(a.Assets.Resolve("nothing", typeof(EngineObject)));

        // Unload(false) leaves loaded assets alive, yet the closed bundle no longer takes part in
        // lookup, so "only" is not found.
        b.Unload(false);
        Assert.Null(a.Assets.Resolve("only", typeof(TextAsset)));
    }

    const string LauncherJson = """
        {"version":1,"objects":[{"id":1,"name":"Boot","components":[
          {"type":"Gearwick.Engine.Tests.Content.ConfigHolder","fields":{"Config":{"asset":"cfg/boot.txt"}}}]}]}
        """;

    [Fact]
    public void ABundlesScenesLoadThroughTheSceneManagerAndOutliveTheBundle()
    {
        var bundle = Make("scenes.ab",
            ("scenes/launcher.scene.json", AssetTypeTag.Scene, "{\"name\":\"Launcher\"}", LauncherJson),
            ("cfg/boot.txt", AssetTypeTag.Text, null, "boot config"));
        try
        {
            Assert.True(SceneManager.HasScene("Launcher"));
            // The scene's config reference uses a full entry name, cfg/boot.txt, and resolves
            // within the same bundle.
            var scene = SceneManager.LoadScene("Launcher", LoadSceneMode.Additive)!;
            var boot = Assert.Single(scene.GetRootObjects());
            Assert.Equal("boot config", boot.GetComponent<ConfigHolder>()!.Config!.Text);

            // Only the offer of the scene goes away; the objects already created and the text
            // asset they hold stay usable.
            bundle.Unload(false);
            Assert.False(SceneManager.HasScene("Launcher"));
            Assert.True(boot.IsAlive);
            Assert.Equal("boot config", boot.GetComponent<ConfigHolder>()!.Config!.Text);
        }
        finally { GameLoop.Reset(); }
    }

    [Fact]
    public void WhenTwoBundlesOfferASceneTheLaterWinsUntilItIsUnloaded()
    {
        var first = Make("one.ab", ("s/menu.scene.json", AssetTypeTag.Scene, "{\"name\":\"Menu\"}", "{\"objects\":[{\"name\":\"One\"}]}"));
        var second = Make("two.ab", ("s/menu.scene.json", AssetTypeTag.Scene, "{\"name\":\"Menu\"}", "{\"objects\":[{\"name\":\"Two\"}]}"));
        // The bundle opened last wins. Unloading it brings the earlier offer back, so both must be
        // remembered, and the name disappears only after the last one is unloaded.
        Assert.Contains("Two", BundleScenes.GetSceneJson("Menu"));
        second.Unload(false);
        Assert.Contains("One", BundleScenes.GetSceneJson("Menu"));
        Assert.True(SceneManager.HasScene("Menu"));
        first.Unload(false);
        Assert.False(SceneManager.HasScene("Menu"));
    }

    [Fact]
    public void ABrokenPrefabDoesNotLoad()
    {
        // A prefab without any object counts as broken, so loading gives null rather than an empty
        // prefab.
        var ui = Make("bad.ab", ("p.prefab.json", AssetTypeTag.Prefab, null, "{\"objects\":[]}"));
        Assert.Null(ui.LoadAsset<Prefab>("p.prefab.json"));
    }
}
