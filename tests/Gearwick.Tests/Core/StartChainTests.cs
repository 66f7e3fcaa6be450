/*
 * Runs the start of the game from the start-up command to the Lua scripts and checks what it
 * leaves behind: registered managers, Lua modules, sound settings, log text and the order of Lua
 * calls. Most tests write a script bundle through StartChainWorld, run the start, then question
 * the shared Lua state or the managers. The bundle has to be written first, because the start
 * loads its scripts from there. The world is made anew for each test and puts the static registry,
 * loop and Lua state back when disposed.
 */
using Gearwick.Engine;
using Gearwick.Lua;
using TW;

namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class StartChainTests : IDisposable
{
    /// <summary>
    /// Appends each callback to the global table calls, so a test can compare the order in which
    /// the engine reached Lua. GetStringByName has three outcomes to choose by name: an empty text,
    /// an error and an ordinary answer.
    /// </summary>
    const string RecordingMain = """
        calls = {}
        function main() calls[#calls + 1] = "main" end
        function OnApplicationLaunched() calls[#calls + 1] = "OnApplicationLaunched" end
        function OnApplicationFocus(focused) calls[#calls + 1] = "focus " .. tostring(focused) end
        function OnApplicationPause(paused) calls[#calls + 1] = "pause " .. tostring(paused) end
        function GetStringByName(name)
          if name == "empty" then return "" end
          if name == "bad" then error("no text") end
          return "text of " .. name
        end
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this field gives each case a
    /// freshly reset world.
    /// </summary>
    readonly StartChainWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Joins the recorded calls with commas, for example "main,OnApplicationLaunched". It needs a
    /// script that defines calls, such as RecordingMain.
    /// </summary>
    static string Calls() => (string)StartChainWorld.Lua("table.concat(calls, ',')")!;

    [Fact]
    public void StartUpRegistersTheNineManagersInOrderAndRunsMainBeforeLaunch()
    {
        world.WriteScripts(("main", RecordingMain));
        StartChainWorld.RunStartUp();

        Assert.Equal(new[] { "ResourceManager", "NetManager", "LuaManager", "SchedulerManager", "GameManager",
            "EnvironmentManager", "AnimationEventManager", "AudioManager", "Timer" }, Facade.ManagerNames);
        var app = AppFacade.Instance;
        // The timer is registered under the literal "Timer". A lookup with the constant finds
        // nothing, so the two keys are not interchangeable.
        Assert.Null(app.GetManager<object>(ManagerName.Timer));
        var timer = app.GetManager<GameApp.Util.Timer>("Timer");
        Assert.NotNull(timer);
        Assert.Same(timer, GameApp.Util.Timer.Instance);

        var game = app.GetManager<GameManager>("GameManager")!;
        Assert.Equal("GameManager", game.SceneObject.Name);
        Assert.True(game.SceneObject.SurvivesSceneLoad);
        var scheduler = app.GetManager<Manager>("SchedulerManager")!;
        // The game manager has an object of its own, which survives scene loads; the scheduler
        // must not share it.
        Assert.NotSame(game.SceneObject, scheduler.SceneObject);
        Assert.Same(app.GetManager<LuaManager>("LuaManager"), game.Lua);
        Assert.Same(scheduler, game.scheduler);

        Assert.Equal("main,OnApplicationLaunched", Calls());
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.Timeout);
        // The looper is added once the start has succeeded; the failing cases further down check
        // that it is absent.
        Assert.NotNull(game.SceneObject.GetComponent<LuaLooper>());
        Assert.DoesNotContain("[Exception]", world.Log.FileText());
    }

    [Fact]
    public void TheLuaStateHasItsModulesPreloadsAndBindings()
    {
        world.WriteScripts(("main", RecordingMain));
        StartChainWorld.RunStartUp();

        // Reads package.loaded directly, so the modules must be there before any script asks for
        // them with require.
        foreach (string name in new[] { "pb", "lpeg", "bit", "socket.core", "cjson", "cjson.safe" })
            Assert.Equal("table", StartChainWorld.Lua($"type(package.loaded['{name}'])"));
        // Both ways to a module must give the same table, or state set through one would be
        // missing in the other.
        Assert.Equal(true, StartChainWorld.Lua("require('cjson') == package.loaded.cjson and require('cjson.safe') == package.loaded['cjson.safe']"));
        Assert.Equal("function", StartChainWorld.Lua("type(package.preload['socket.core'])"));
        Assert.Equal("function", StartChainWorld.Lua("type(package.preload['mime.core'])"));
        Assert.Equal("table", StartChainWorld.Lua("type(require('mime.core'))"));
        Assert.Equal("function", StartChainWorld.Lua("type(string.pack)"));
        Assert.Equal("function", StartChainWorld.Lua("type(GameLog.Warning)"));
        Assert.Equal(true, StartChainWorld.Lua("typeof(SceneObject) ~= nil and LuaManager.Instance ~= nil"));
        Assert.Equal(true, StartChainWorld.Lua("LuaHelper ~= nil and Util ~= nil and typeof(LuaBehaviour) ~= nil and SchedulerManager.Instance ~= nil"));
        Assert.Equal("Made", StartChainWorld.Lua("SceneObject.New('Made'):AddComponent(typeof(UIText)).SceneObject.Name"));
        // A failed binding is only seen in the log, so the log text is searched as well as the Lua
        // globals.
        Assert.DoesNotContain("cannot bind", world.Log.FileText());
    }

    [Fact]
    public void TheLuaManagerRunsCodeAndCollects()
    {
        // The script is stored as app/util but required as 'util': the search path that ends in
        // /app supplies the folder. The function returns two values to show that DoString hands
        // back all of them.
        world.WriteScripts(("main", RecordingMain), ("app/util", "return { twice = function(x) return x * 2, x end }"));
        StartChainWorld.RunStartUp();
        var lua = LuaManager.Instance!;

        Assert.Equal(new[] { "Assets/Lua64Stream/app", "Assets/Lua64Stream/3rd", "Assets/Lua64Stream" }, lua.Loader!.searchPaths);
        Assert.Equal(new object?[] { 8.0, 4.0 }, lua.DoString("return require('util').twice(4)"));
        // A name that leads to no Lua function gives null, whereas the faulty chunk below throws a
        // LuaException that names the chunk.
        Assert.Null(lua.CallFunction("Missing.function", 1));
        Assert.Equal(new object?[] { "text of x" }, lua.CallFunction("GetStringByName", "x"));
        var e = Assert.Throws<LuaException>(() => lua.DoString("error('bad chunk')"));
        Assert.Contains(LuaState.DoStringChunkName, e.Message);

        // Makes 10000 small tables and drops the only reference to them, so the first collection
        // has something to free. The second then finds nothing more, and the memory figure has to
        // stay the same.
        lua.DoString("junk = {} for i = 1, 10000 do junk[i] = { i } end junk = nil");
        lua.LuaGC();
        long collected = lua.State!.MemoryBytes;
        lua.LuaGC();
        Assert.Equal(collected, lua.State.MemoryBytes);
    }

    /// <summary>
    /// The fallback is "!!" followed by the name, used when Lua answers with an empty text or
    /// raises an error. For an empty name the script would return "text of ", so the expected "!!"
    /// shows that this answer is not used.
    /// </summary>
    [Theory]
    [InlineData("", "!!")]
    [InlineData("empty", "!!empty")]
    [InlineData("bad", "!!bad")]
    [InlineData("title", "text of title")]
    public void GetStringByNameFallsBackToTwoBangs(string name, string expected)
    {
        world.WriteScripts(("main", RecordingMain));
        StartChainWorld.RunStartUp();
        Assert.Equal(expected, GameManager.Instance!.GetStringByName(name));
    }

    [Fact]
    public void GetStringByNameWithoutLuaIsTheFallback()
    {
        // The component is added by hand and no start has run, so the text must come without a Lua
        // state behind it.
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Equal("!!title", game.GetStringByName("title"));
    }

    /// <summary>
    /// The cases fail at successive points: no bundle to load, a script without main, and a main
    /// that raises an error. The second argument is text the logged error must contain, so that the
    /// log names the cause.
    /// </summary>
    [Theory]
    [InlineData("none", "script bundle")]
    [InlineData("function start() end", "\"main\"")]
    [InlineData("function main() error('boom') end", "boom")]
    public void AFailingStepEndsTheStartWithAClearError(string mainLua, string named)
    {
        // OnApplicationLaunched sets a flag here. The check at the end reads it to prove that the
        // launch callback was not reached after the failure.
        if (mainLua != "none") world.WriteScripts(("main", mainLua + "\nfunction OnApplicationLaunched() launched = true end"));
        StartChainWorld.RunStartUp();

        var exceptions = world.Log.FileText().Split('\n').Where(l => l.Contains("[Exception]")).ToList();
        // Exactly one exception line means that the failing step ended the start and no later step
        // failed in its wake.
        Assert.Single(exceptions);
        Assert.Contains(named, exceptions[0]);
        Assert.DoesNotContain("NullReference", exceptions[0]);
        var game = AppFacade.Instance.GetManager<GameManager>("GameManager")!;
        Assert.Null(game.SceneObject.GetComponent<LuaLooper>());
        // The start can end before a Lua state exists, so the flag is read only if there is one.
        if (LuaState.HasMain) Assert.Null(StartChainWorld.Lua("launched"));
    }

    /// <summary>
    /// Valid JSON sets both switches; unreadable or empty text leaves both at true.
    /// </summary>
    [Theory]
    [InlineData("{\"sound\":false,\"music\":true}", false, true)]
    [InlineData("not json", true, true)]
    [InlineData("", true, true)]
    public void StoredSoundSettingsAreReadAndBadOnesDoNotEndTheStart(string stored, bool sound, bool music)
    {
        world.WriteScripts(("main", RecordingMain));
        // Has to be stored before the start, which reads the settings while it runs.
        Preferences.SetString(GameManager.PlayerSettingsKey, stored);
        try
        {
            StartChainWorld.RunStartUp();
            var game = GameManager.Instance!;
            Assert.Equal((sound, music), (game.Sound.sound, game.Sound.music));
            Assert.Equal("main,OnApplicationLaunched", Calls());
            // Only the unreadable text is reported. An empty one counts as nothing stored and
            // leaves no message.
            Assert.Equal(stored == "not json", world.Log.FileText().Contains("PLAYER_SETTINGS are not readable"));
        }
        finally
        {
            // Disposing the world does not clear preferences, so the key is removed here even if
            // an assertion fails.
            Preferences.DeleteKey(GameManager.PlayerSettingsKey);
        }
    }

    [Fact]
    public void ASecondStartupDoesNothing()
    {
        world.WriteScripts(("main", RecordingMain));
        var app = AppFacade.Instance;
        // The first Startup runs the command and removes its registration, so the second finds
        // nothing to run and Lua sees each callback once.
        app.RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
        app.Startup();
        app.Startup();
        Assert.Equal("main,OnApplicationLaunched", Calls());
        Assert.False(app.HasCommand(NotiConst.START_UP));
    }

    [Fact]
    public void FocusAndPauseReachLuaOnceStartedAndAreOnlyLoggedBefore()
    {
        var backend = new HeadlessBackend();
        GameLoop.UseBackend(backend);
        // This manager exists before any start, so the focus change in the next step reaches it
        // while there is no Lua state.
        var early = new SceneObject("Early").AddComponent<GameManager>();
        backend.IsFocused = false;
        GameLoop.Step(0.02f);
        Assert.Contains("OnApplicationFocus arrived before the Lua state exists", world.Log.FileText());
        // Removed before the real start, so that only the manager made by the start receives the
        // later changes.
        EngineObject.DestroyImmediate(early.SceneObject);

        world.WriteScripts(("main", RecordingMain));
        StartChainWorld.RunStartUp();
        backend.IsFocused = true;
        GameLoop.Step(0.02f);
        backend.IsMinimized = true;
        GameLoop.Step(0.02f);
        // The early loss of focus is not replayed: the list holds only the changes made after the
        // start.
        Assert.Equal("main,OnApplicationLaunched,focus true,pause true", Calls());
    }

    [Fact]
    public void TheLauncherChainRunsFromTheSplashScene()
    {
        world.WriteScripts(("main", RecordingMain));
        var console = new List<string>();
        // Kept in a variable because the same delegate is needed to unsubscribe from the static
        // event later.
        LogHandler record = (message, _, _) => { lock (console) console.Add(message); };
        EngineLog.MessageLogged += record;
        AppFacade.Instance.RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
        Assert.NotNull(StartScenes.Begin());
        // The built-in scenes draw nothing: the chain reaches the Lua game in the first frame.
        GameLoop.Step(0.02f);

        Assert.Equal("main,OnApplicationLaunched", Calls());
        Assert.Equal("Launcher", SceneManager.ActiveScene.Name);
        // The world sets the Windows player as platform, and the launcher turns that into the
        // android string.
        Assert.Equal(AppConst.android, AppConst.Platform);
        // Taken from the running process: a pointer of 8 bytes gives true, one of 4 gives false.
        Assert.Equal(IntPtr.Size == 8, AppConst.Is64);
        Assert.NotNull(SceneObject.Find(LifeCycleHandle.ObjectName)?.GetComponent<LifeCycleHandle>());
        EngineLog.MessageLogged -= record;
        Assert.Contains("Gearwick start: release True, pointer size " + IntPtr.Size, console);
    }

    [Fact]
    public void ADestroyedManagerIsReplacedByTheNextRegistration()
    {
        var app = AppFacade.Instance;
        app.AddManager<EnvironmentManager>(ManagerName.Environment);
        var first = app.GetManager<EnvironmentManager>(ManagerName.Environment)!;
        EngineObject.DestroyImmediate(first);

        // The return value is null even though a manager is registered, so callers fetch it with
        // GetManager, as the next line does.
        Assert.Null(app.AddManager<EnvironmentManager>(ManagerName.Environment));
        var second = app.GetManager<EnvironmentManager>(ManagerName.Environment)!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        // The name is listed once, so the new manager took the place of the destroyed one instead
        // of being added beside it.
        Assert.Equal(new[] { ManagerName.Environment }, Facade.ManagerNames);
    }

    /// <summary>
    /// A missing body or type is written as the word null, while an empty name leaves its place
    /// blank.
    /// </summary>
    [Theory]
    [InlineData("name", null, null, "Notification Name: name\nBody:null\nType:null")]
    [InlineData("name", 5, "t", "Notification Name: name\nBody:5\nType:t")]
    [InlineData("", "body", null, "Notification Name: \nBody:body\nType:null")]
    public void MessageTextForm(string name, object? body, string? type, string expected) =>
        Assert.Equal(expected, new Message(name, body, type).ToString());
}
