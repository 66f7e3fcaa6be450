/*
 * Checks loading of loose resource files by a path without ending, inside one root folder. The
 * constructor builds a temporary Resources folder, with one file placed just outside it, and
 * points the static PackagedResources.Root at it; Dispose clears the root again. The tests cover
 * name matching, refusal of paths that leave the folder, type selection, and how loaded assets are
 * shared and released. As the root is shared state, these tests must not run alongside others that
 * use it.
 */
using System.Text;
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Content;

public sealed class PackagedResourcesTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "gw-res-" + Guid.NewGuid().ToString("N"));
    const string PanelJson = "{\"objects\":[{\"name\":\"Panel\"}]}";

    public PackagedResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "ui"));
        Put("Resources/clientconfig-default.txt", "{\"client_version\":\"1.0\"}");
        // This and the next file differ in case and type, so ui/Panel and ui/panel show which one
        // a path picks.
        Put("Resources/ui/Panel.prefab.json", PanelJson);
        Put("Resources/ui/panel.bytes", "raw");
        Put("Resources/ui/Data.data.json", "{\"k\":1}");
        // Sits beside the Resources folder as the target of the escaping paths: since the file
        // exists, a null result means refusal and not mere absence.
        Put("outside.txt", "secret");
        PackagedResources.Root = Path.Combine(_root, "Resources");
        MainThread.Claim();
        MainThread.Drain();
    }

    public void Dispose()
    {
        PackagedResources.Root = null!;
        Directory.Delete(_root, true);
    }

    void Put(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    /// <summary>
    /// The last row has no exact match, so ui/data finds Data.data.json with case ignored.
    /// </summary>
    [Theory]
    [InlineData("clientconfig-default", "{\"client_version\":\"1.0\"}")]
    [InlineData("ui/Panel", PanelJson)] // the exact spelling wins over panel.bytes
    [InlineData("ui/panel", "raw")]
    [InlineData("ui/data", "{\"k\":1}")]
    public void TextResourcesLoadByPathWithoutEnding(string path, string text)
    {
        Assert.Equal(text, PackagedResources.Load<TextAsset>(path)?.Text);
        // Reading Asset straight away forces completion, so no queue needs draining.
        Assert.Equal(text, ((TextAsset?)PackagedResources.LoadAsync(path, typeof(TextAsset)).Asset)?.Text);
    }

    /// <summary>
    /// The path ui/../../outside climbs from ui to Resources and on to its parent, where
    /// outside.txt lies. The empty path names no resource.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("ui/missing")]
    [InlineData("../outside")]
    [InlineData("ui/../../outside")]
    [InlineData("")]
    public void MissingOrEscapingPathsGiveNull(string path)
    {
        Assert.Null(PackagedResources.Load(path));
        Assert.Null(PackagedResources.LoadAsync(path, typeof(EngineObject)).Asset);
    }

    /// <summary>
    /// Path.Combine drops the root when its second part is absolute, so simply joining the two
    /// would reach the file.
    /// </summary>
    [Fact]
    public void AnAbsolutePathIsRefused() =>
        Assert.Null(PackagedResources.Load(Path.Combine(_root, "outside")));

    [Fact]
    public void ALinkLeadingOutOfTheFolderIsRefused()
    {
        // The link itself lies inside the folder, so checking the path's text is not enough; its
        // target has to be checked.
        File.CreateSymbolicLink(Path.Combine(_root, "Resources", "leak.txt"), Path.Combine(_root, "outside.txt"));
        Assert.Null(PackagedResources.Load("leak"));
    }

    /// <summary>
    /// The requested type takes part in the choice: ui/panel gives panel.bytes as text, but as a
    /// prefab it finds Panel.prefab.json.
    /// </summary>
    [Fact]
    public void APrefabResourceLoadsAsAPrefab() =>
        Assert.Equal(1, PackagedResources.Load<Prefab>("ui/panel")?.Document.RootCount);

    [Fact]
    public void AWrongTypeGivesNull() =>
        Assert.Null(PackagedResources.Load<BundleManifest>("clientconfig-default"));

    [Fact]
    public void AnAssetStaysTheSameWhileUsedAndUnloadAssetDestroysIt()
    {
        var first = PackagedResources.Load<TextAsset>("clientconfig-default")!;
        Assert.Same(first, PackagedResources.Load<TextAsset>("clientconfig-default"));
        PackagedResources.UnloadAsset(first);
        Assert.False(first.IsAlive);
        // After UnloadAsset the destroyed instance must not be handed out again; the next load
        // makes a new one.
        var again = PackagedResources.Load<TextAsset>("clientconfig-default")!;
        Assert.True(again.IsAlive);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void UnloadUnusedAssetsLetsGoOfWhatNothingHolds()
    {
        // Loaded in a method of its own, so no local here keeps the asset reachable. It still
        // counts below, until the unload finds that nothing holds it.
        LoadAndDrop();
        var held = PackagedResources.Load<TextAsset>("ui/data");
        Assert.Equal(2, PackagedResources.LoadedCount);

        var op = PackagedResources.UnloadUnusedAssets();
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!op.IsDone && DateTime.UtcNow < until) { MainThread.Drain(); Thread.Sleep(1); }
        Assert.True(op.IsDone);
        Assert.Equal(1, PackagedResources.LoadedCount);
        // Keeps the second asset reachable up to this point; otherwise the collector could take it
        // early and the count might be 0.
        GC.KeepAlive(held);
    }

    /// <summary>
    /// Inlining could leave the asset's reference in the caller's frame, where it might survive the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void LoadAndDrop() => Assert.NotNull(PackagedResources.Load<TextAsset>("clientconfig-default"));
}
