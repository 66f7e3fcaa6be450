/*
 * Runs short Lua snippets against two small bundles and compares what the script writer gets to
 * see. The constructor builds the bundles, registers a resource manager, binds the host types and
 * hands Lua a text component as the global "label". Record collects the engine's log lines and
 * Logged picks out warnings, errors and exceptions. Loading mistakes show up in that log, some
 * only after a few frames, whereas a bad value table is raised as a Lua error at the assignment
 * and logs nothing.
 */
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Lua;
using Gearwick.Tests.Core;
using Gearwick.Tests.Resources;

namespace Gearwick.Tests.Script;

/// <summary>
/// The lines a script writer sees for their own mistakes, made through a Lua script as a game makes them:
/// each names its cause, and none carries the host's stack.
/// </summary>
[Collection(CoreGlobalState.Name)]
public sealed class ScriptMistakeLineTests : IDisposable
{
    readonly ResourceWorld world = new();
    readonly LuaState lua = new();
    /// <summary>
    /// Read and written under a lock on the list itself, so a message logged from another thread
    /// cannot disturb a reader.
    /// </summary>
    readonly List<(LogType Type, string Message, string Stack)> log = new();
    /// <summary>
    /// Taken by the initialiser, before the constructor body turns the stacks off, so that Dispose
    /// can restore it.
    /// </summary>
    readonly StackTraceLogType warningStacks = EngineLog.GetStackTraceType(LogType.Warning);

    public ScriptMistakeLineTests()
    {
        // "cardback" is only a texture while "face" also has a sprite file. The two lead to
        // different advice when a script asks for the image as a sprite.
        world.Bundle("art.ab", Array.Empty<string>(),
            ("cardback.png", AssetTypeTag.Texture, ResourceWorld.Png(2, 2)),
            ("face.png", AssetTypeTag.Texture, ResourceWorld.Png(2, 2)),
            ("face.sprite.json", AssetTypeTag.Sprite, ResourceWorld.Text("{\"texture\": \"face.png\"}")));
        // StringEnums.txt holds the keys, matched to texts by line number. "short" has one line
        // for two keys and so triggers the length warning.
        world.Bundle("lang.ab", Array.Empty<string>(),
            ("en.txt", AssetTypeTag.Text, ResourceWorld.Text("Play\nQuit\n")),
            ("short.txt", AssetTypeTag.Text, ResourceWorld.Text("Play\n")),
            ("StringEnums.txt", AssetTypeTag.Text, ResourceWorld.Text("PLAY\nQUIT\n")));
        world.Start();
        // The registry is static; it is emptied first so that the manager added next is the one in
        // use.
        Facade.ResetRegistry();
        AppFacade.Instance.AddManager(ManagerName.Resource, new SceneObject("Managers").AddComponent<ResManager>());
        HostBindings.Bind(lua.Types, HostBindings.All);
        // DoString takes only text, so the component is passed as an argument to a Lua function
        // that stores it in a global.
        lua.DoString("function setLabel(t) label = t end");
        lua.GetFunction("setLabel")!.Call(SceneObject.CreateWithRect("label").AddComponent<UIText>());
        // As in the game, whose logger turns warning stacks off at start.
        EngineLog.SetStackTraceType(LogType.Warning, StackTraceLogType.None);
        EngineLog.MessageLogged += Record;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        EngineLog.SetStackTraceType(LogType.Warning, warningStacks);
        Facade.ResetRegistry();
        // Loading a language package fills these static tables, which would otherwise carry over
        // into later tests.
        LuaHelper.langArray = null;
        LuaHelper.strDict = new Dictionary<string, int>(StringComparer.Ordinal);
        lua.Dispose();
        world.Dispose();
    }

    void Record(string message, string stack, LogType type)
    {
        lock (log) log.Add((type, message, stack));
    }

    /// <summary>
    /// Rows of a Lua call and the full list of lines it must log, in order. "art/cardback.png"
    /// lacks the "assets/" prefix, and since the content has that file the hint ends with the right
    /// path; "nothing.png" has no such match and gets the general rule alone. For a texture loaded
    /// as a sprite, "cardback" is told how to write a sprite file, and "face" is pointed to the one
    /// it has.
    /// </summary>
    public static TheoryData<string, string[]> LoggedMistakes => new()
    {
        {
            "res:LoadSprite('art/cardback.png', function() end)",
            [
                "Resources: no bundle holds \"art/cardback.png\"; a game path is \"assets/\" + the content folder + the path inside it, lower case, "
                    + "with the file's ending (content/Art/card.png is \"assets/art/card.png\"); the content has \"assets/art/cardback.png\"",
                "AsyncLoadAsset failed, asset[art/cardback.png], ex[bundleMapUnFound]",
            ]
        },
        {
            "res:LoadObject('assets/art/nothing.png', function() end, nil, function() end)",
            [
                "Resources: no bundle holds \"assets/art/nothing.png\"; a game path is \"assets/\" + the content folder + the path inside it, lower case, "
                    + "with the file's ending (content/Art/card.png is \"assets/art/card.png\")",
                "AsyncLoadAsset failed, asset[assets/art/nothing.png], ex[bundleMapUnFound]",
            ]
        },
        {
            "res:LoadSprite('assets/art/cardback.png', function() end)",
            [
                "Resources: \"assets/art/cardback.png\" in art.ab is a texture (Texture2D), not a Sprite; a sprite is a file \"cardback.sprite.json\" "
                    + "beside the image, {\"texture\": \"cardback.png\", \"pivot\": [0.5, 0.5], \"pixelsPerUnit\": 100}, loaded as \"assets/art/cardback.sprite.json\"",
                "没有找到Asset，assets/art/cardback.png有问题！！！！",
                "AsyncLoadAsset failed, asset[assets/art/cardback.png], ex[LoadDepAssetFailed]",
            ]
        },
        {
            "res:LoadSprite('assets/art/face.png', function() end)",
            [
                "Resources: \"assets/art/face.png\" in art.ab is a texture (Texture2D), not a Sprite; load its sprite \"assets/art/face.sprite.json\" instead",
                "没有找到Asset，assets/art/face.png有问题！！！！",
                "AsyncLoadAsset failed, asset[assets/art/face.png], ex[LoadDepAssetFailed]",
            ]
        },
        {
            "LuaHelper.loadLangPackage('short')",
            [
                "[LuaHelper][Warning] Lang: short.txt has 1 lines but StringEnums.txt has 2; each key takes the text on its own line, "
                    + "so every text after the first missing or extra line is shifted",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(LoggedMistakes))]
    public void A_mistake_logs_its_cause_without_a_stack(string call, string[] lines)
    {
        lua.DoString("res = LuaHelper.GetResManager() " + call);
        // Loads finish over several frames, so this steps until enough lines have come, or 60
        // frames at most. If some are still missing, the comparison below fails and shows which.
        world.FramesUntil(() => Logged().Count >= lines.Length, limit: 60);
        var logged = Logged();
        Assert.Equal(lines, logged.Select(l => l.Message));
        Assert.All(logged, l => Assert.Equal("", l.Stack));
    }

    [Fact]
    public void Language_tables_of_equal_length_load_without_a_warning()
    {
        lua.DoString("LuaHelper.loadLangPackage('en')");
        Assert.Empty(Logged());
        // QUIT is the second key, so it takes the second line of en.txt.
        Assert.Equal("Quit", lua.DoString("return LuaHelper.getTextStr('QUIT')")[0]);
    }

    List<(LogType Type, string Message, string Stack)> Logged()
    {
        // The query is lazy, so ToList has to run inside the lock.
        lock (log) return log.Where(l => l.Type is LogType.Warning or LogType.Error or LogType.Exception).ToList();
    }

    /// <summary>
    /// {1, 0, 0, 1} has the keys 1 to 4 and none of the named fields. It is refused just like an
    /// empty table, rather than read as a value made of defaults.
    /// </summary>
    [Theory]
    [InlineData("label.Color = {1, 0, 0, 1}", "bad argument #1 to 'Color' (Color {r, g, b, a} expected, got table with none of r, g, b, a)")]
    [InlineData("label.Color = {}", "bad argument #1 to 'Color' (Color {r, g, b, a} expected, got table with none of r, g, b, a)")]
    [InlineData("label.Transform.Position = {0, 1, 2}", "bad argument #1 to 'Position' (Vector3 {x, y, z} expected, got table with none of x, y, z)")]
    public void A_value_type_table_without_its_fields_is_an_argument_error(string assignment, string message)
    {
        // pcall turns the error into a second result. Lua puts the chunk name and line,
        // "LuaState.DoString:1:", in front of the message.
        var result = lua.DoString("local ok, e = pcall(function() " + assignment + " end) return ok, e");
        Assert.Equal(false, result[0]);
        Assert.Equal("LuaState.DoString:1: " + message, result[1]);
        Assert.Empty(Logged());
    }

    /// <summary>
    /// One named field is enough, and the others take defaults: alpha is 1, red is 0, and a
    /// rotation given only y = 0 has w = 1.
    /// </summary>
    [Theory]
    [InlineData("label.Color = {r = 1, g = 0, b = 0}", "return label.Color.a", 1.0)]
    [InlineData("label.Color = {g = 0.5}", "return label.Color.r", 0.0)]
    [InlineData("label.Transform.Rotation = {y = 0}", "return label.Transform.Rotation.w", 1.0)]
    [InlineData("label.Transform.Position = {x = 3}", "return label.Transform.Position.z", 0.0)]
    public void Missing_fields_take_the_constructors_defaults(string assignment, string read, double expected)
    {
        lua.DoString(assignment);
        Assert.Equal(expected, (double)lua.DoString(read)[0]!, 5);
    }
}
