/*
 * Checks loading, unloading, chaining and replacing scenes through SceneManager. Scenes come from
 * JSON files in a temporary folder or from registered source functions, and marker components
 * write to static logs when they are created, started or destroyed. Synchronous loads take effect
 * at once, while async loads advance with GameLoop.Step, so those tests count steps. The logs
 * outlive a single test and have to be cleared before use.
 */
using System.Collections;

namespace Gearwick.Engine.Tests;

/// <summary>
/// Note is filled from the scene JSON before OnCreated runs, which is why the log can read "created
/// menu" instead of an empty note.
/// </summary>
public sealed class SceneMarker : Behaviour
{
    public string Note = "";
    public static readonly List<string> Log = new();
    protected internal override void OnCreated() => Log.Add("created " + Note);
    protected internal override void OnDestroying() => Log.Add("destroyed " + Note);
}

public class SceneManagerTests : EngineTestBase
{
    readonly string _folder = Directory.CreateTempSubdirectory("gw-scenes-").FullName;

    public SceneManagerTests()
    {
        // The log is static, so entries from an earlier test would otherwise break the exact
        // comparisons.
        SceneMarker.Log.Clear();
        SceneManager.BuiltInSceneFolder = _folder;
        File.WriteAllText(Path.Combine(_folder, "Menu.json"), SceneJson("menuRoot", "menu"));
        File.WriteAllText(Path.Combine(_folder, "Broken.json"), "{ not json");
    }

    public override void Dispose()
    {
        // The base class cleans up first, while the scene folder still exists.
        base.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// With two dollar signs single braces are literal JSON and double braces insert a value. The
    /// ids tell objects, transforms and components apart within one document.
    /// </summary>
    static string SceneJson(string rootName, string note) => $$"""
        { "version": 1, "objects": [
          { "id": 1, "name": "{{rootName}}", "active": true, "transform": { "id": 2 },
            "components": [ { "type": "SceneMarker", "id": 3, "enabled": true, "fields": { "Note": "{{note}}" } } ],
            "children": [ { "id": 4, "name": "child", "transform": { "id": 5 } } ] } ] }
        """;

    [Fact]
    public void SingleLoadDestroysWhatDoesNotSurviveAndAdditiveKeepsIt()
    {
        var stays = new SceneObject("stays");
        var keeper = new SceneObject("keeper");
        var kept = new SceneObject("kept");
        kept.Transform.SetParent(keeper.Transform);
        kept.SurvivesSceneLoad = true; // the whole tree survives, through its root
        var goes = new SceneObject("goes");

        var menu = SceneManager.LoadScene("Menu", LoadSceneMode.Additive)!;
        Assert.True(stays.IsAlive);
        // The scene that was active from the start counts too, so one additive load makes 2.
        Assert.Equal(2, SceneManager.SceneCount);

        SceneManager.RegisterSceneSource("Game", () => SceneJson("gameRoot", "game"));
        var game = SceneManager.LoadScene("Game")!;

        Assert.False(stays.IsAlive || goes.IsAlive);
        Assert.True(keeper.IsAlive && kept.IsAlive);
        // The flag was set on the child, yet the keeper above it moved along to the survivor
        // scene, which SceneCount below leaves out.
        Assert.Same(SceneManager.SurvivorScene, kept.Scene);
        Assert.False(menu.IsLoaded);
        Assert.Same(game, SceneManager.ActiveScene);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(new[] { "gameRoot" }, game.GetRootObjects().Select(o => o.Name));
        // The order matters: objects of the old scenes are destroyed before the new scene's
        // components are created.
        Assert.Equal(new[] { "created menu", "destroyed menu", "created game" }, SceneMarker.Log);
        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.NotNull(SceneObject.Find("gameRoot/child"));

        keeper.SurvivesSceneLoad = false; // back into the active scene, and gone with the next single load
        Assert.Same(game, keeper.Scene);
        SceneManager.LoadScene("Menu");
        // The flag was cleared on the root, and the child it had protected is destroyed together
        // with it.
        Assert.False(kept.IsAlive);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("menu")]
    [InlineData("assets/scenes/menu.json")]
    public void BuiltInScenesLoadByNameOrPath(string name)
    {
        // Case, folder and extension do not matter for the lookup, but the scene's Name takes the
        // spelling of the file, "Menu".
        var scene = SceneManager.LoadScene(name);
        Assert.NotNull(scene);
        Assert.Equal("Menu", scene!.Name);
        Assert.Equal(1, scene.RootCount);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("Broken")]
    [InlineData("../Menu/..")]
    [InlineData("")]
    public void AMissingOrBrokenSceneLoadsNothingAndUnloadsNothing(string name)
    {
        var before = new SceneObject("before");
        // A default load would replace the current scene, so the failure has to be found before
        // anything is destroyed.
        Assert.Null(SceneManager.LoadScene(name));
        Assert.True(before.IsAlive);
    }

    [Fact]
    public void RegisteredSourcesWinOverBuiltInFilesUntilUnregistered()
    {
        // The registered name equals that of Menu.json on purpose, so the root's name shows which
        // of the two sources was used.
        SceneManager.RegisterSceneSource("Menu", () => SceneJson("fromBundle", "bundle"));
        Assert.Equal("fromBundle", SceneManager.LoadScene("Menu")!.GetRootObjects()[0].Name);
        Assert.True(SceneManager.UnregisterSceneSource("Menu"));
        Assert.Equal("menuRoot", SceneManager.LoadScene("Menu")!.GetRootObjects()[0].Name);
    }

    sealed class Waiter : Behaviour { }

    [Fact]
    public void AsyncLoadReportsProgressOverFramesAndCanBeAwaited()
    {
        // The single load would destroy the waiter and its running task, so the waiter has to
        // survive the load.
        var waiter = new SceneObject("waiter") { SurvivesSceneLoad = true }.AddComponent<Waiter>();
        var op = SceneManager.LoadSceneAsync("Menu")!;
        var seen = new List<string>();
        IEnumerator Wait()
        {
            yield return op;
            seen.Add("loaded " + op.Scene!.Name);
        }
        waiter.StartTask(Wait());

        Assert.Equal((false, 0f), (op.IsDone, op.Progress));
        GameLoop.Step(0.01f);
        // After one step the load is halfway and nothing of the scene can be found yet; the second
        // step builds it, reaches 1 and resumes the waiting task.
        Assert.Equal((false, 0.5f), (op.IsDone, op.Progress));
        Assert.Null(SceneObject.Find("menuRoot"));
        GameLoop.Step(0.01f);
        Assert.Equal((true, 1f), (op.IsDone, op.Progress));
        Assert.NotNull(SceneObject.Find("menuRoot"));
        Assert.Equal(new[] { "loaded Menu" }, seen);
    }

    // Asks for the next scene of a chain when created ("create:NAME") or when started ("start:NAME").
    public sealed class ChainLink : Behaviour
    {
        public string Next = "";
        public static readonly List<string> Log = new();
        protected internal override void OnCreated() { Log.Add("created " + SceneObject.Name + " frame " + Time.FrameCount); Ask("create:"); }
        protected internal override void OnStart() { Log.Add("started " + SceneObject.Name); Ask("start:"); }
        /// <summary>
        /// "create:B" passed through Ask("create:") loads "B". An empty Next begins with neither
        /// prefix, which ends the chain.
        /// </summary>
        void Ask(string when) { if (Next.StartsWith(when, StringComparison.Ordinal)) SceneManager.LoadSceneAsync(Next[when.Length..]); }
    }

    static string LinkJson(string name, string next) => $$"""
        { "version": 1, "objects": [ { "id": 1, "name": "{{name}}", "active": true, "transform": { "id": 2 },
            "components": [ { "type": "ChainLink", "id": 3, "enabled": true, "fields": { "Next": "{{next}}" } } ] } ] }
        """;

    [Fact]
    public void OneStepScenesChainedByCreationOrStartLoadInOneFrameInTheSameOrder()
    {
        // This log is separate from SceneMarker's and the constructor does not clear it.
        ChainLink.Log.Clear();
        SceneManager.RegisterSceneSource("A", () => LinkJson("a", "create:B"), inOneStep: true);
        SceneManager.RegisterSceneSource("B", () => LinkJson("b", "start:C"), inOneStep: true);
        SceneManager.RegisterSceneSource("C", () => LinkJson("c", "start:D"), inOneStep: true);
        SceneManager.RegisterSceneSource("D", () => LinkJson("d", ""));   // an ordinary scene: two frames
        var op = SceneManager.LoadSceneAsync("A")!;

        GameLoop.Step(0.01f);
        // The operation for A is done after one step, and that same step also carried the chain
        // through B and C.
        Assert.True(op.IsDone);
        // Each scene starts before the next one replaces it, as over several frames.
        Assert.Equal(new[] { "created a frame 1", "started a", "created b frame 1", "started b", "created c frame 1", "started c" }, ChainLink.Log);
        Assert.Equal("C", SceneManager.ActiveScene.Name);
        GameLoop.Step(0.01f);
        // C asked for D in frame 1. D is not a one-step scene, so it takes the two following steps
        // and is created in frame 3.
        GameLoop.Step(0.01f);
        Assert.Equal("D", SceneManager.ActiveScene.Name);
        // Counted from the end, the last entry is D's start and the one before it is its creation.
        Assert.Equal("created d frame 3", ChainLink.Log[^2]);
    }

    [Fact]
    public void AsyncLoadOfABrokenSceneFails()
    {
        // The file exists, so an operation is returned and the parse error shows up as Failed
        // after a step. An unknown name gives null right away.
        var op = SceneManager.LoadSceneAsync("Broken")!;
        GameLoop.Step(0.01f);
        Assert.True(op.Failed);
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void UnloadDestroysOnlyThatSceneAndNeverTheLastOne()
    {
        var first = SceneManager.ActiveScene;
        var own = new SceneObject("own");
        var menu = SceneManager.LoadScene("Menu", LoadSceneMode.Additive)!;
        // An additive load leaves the active scene as it was, so "own" and the menu objects belong
        // to different scenes.
        Assert.Same(first, SceneManager.ActiveScene);

        var op = SceneManager.UnloadSceneAsync("Menu")!;
        GameLoop.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.False(menu.IsLoaded);
        Assert.Equal(new[] { "created menu", "destroyed menu" }, SceneMarker.Log);
        Assert.True(own.IsAlive);
        // With the menu gone this is the last scene, and unloading it is refused with false.
        Assert.False(SceneManager.UnloadScene(first.Name));
        Assert.Null(SceneManager.UnloadSceneAsync("Menu"));
    }

    [Fact]
    public void NewObjectsGoToTheActiveScene()
    {
        var menu = SceneManager.LoadScene("Menu", LoadSceneMode.Additive)!;
        // Without this call the new object would go to the scene that was active before the
        // additive load.
        Assert.True(SceneManager.SetActiveScene(menu));
        var o = new SceneObject("fresh");
        Assert.Same(menu, o.Scene);
        Assert.Contains(o, menu.GetRootObjects());
    }
}
