/*
 * Covers the general helpers in LuaHelper and Util: conversions, file access, memory reports,
 * event logging, manager lookup, transforms, camera conversion and the review flow. Many calls go
 * through the ScriptTestHost's Lua state, so name binding and value conversion are tested along
 * with the result; others call the C# method directly. Several tests replace or read static
 * services in HostServices, which is why the class sits in the shared global-state collection.
 * ConfinedFolder supplies one folder the helpers may use and one they must refuse.
 */
using System.Numerics;
using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Lua;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class LuaHelperTests : IDisposable
{
    readonly ScriptTestHost host = new();
    readonly ConfinedFolder folder = new();

    public void Dispose()
    {
        folder.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A root object comes back re-serialised without spaces. Arrays, scalars, broken text and
    /// empty input all give the text "null", not a C# null.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[1,2],\"c\":{\"d\":\"x\"}}", "{\"a\":1,\"b\":[1,2],\"c\":{\"d\":\"x\"}}")]
    [InlineData("{ \"a\" : true }", "{\"a\":true}")]
    [InlineData("[1,2]", "null")]
    [InlineData("42", "null")]
    [InlineData("\"text\"", "null")]
    [InlineData("{broken", "null")]
    [InlineData("", "null")]
    public void CJsonToLuaJsonKeepsOnlyObjects(string json, string expected)
    {
        Assert.Equal(expected, LuaHelper.CJsonToLuaJson(json));
    }

    /// <summary>
    /// Lua numbers arrive as doubles, so whole results are written as 2.0 or 3.0. The '\0' row
    /// proves that text after an embedded zero character survives, and select('#', ...) counts the
    /// three values GetMousePosition returns.
    /// </summary>
    [Theory]
    [InlineData("Util.ToChineseBigNumber(10005)", "1(万)5")]
    [InlineData("Util.ToChineseBigNumber(10005.5)", "1(万)5")]
    [InlineData("Util.ToSizeString(1536)", "1.5 KB")]
    [InlineData("Util.Float('1.234')", 1.23f)]
    [InlineData("Util.Int(2.5)", 2.0)]
    [InlineData("Util.Uid('u_7')", "7")]
    [InlineData("Util.md5('')", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("Util.IsNull(nil)", true)]
    [InlineData("Util.RangeLuaArray(1)", 1.0)]
    [InlineData("Util.ExtractAnnoncementTitle('[TITLE:a &amp; b]c')", "a & b")]
    [InlineData("LuaHelper.CheckFacebookInstalled('com.x')", false)]
    [InlineData("LuaHelper.ToLuaByteBuffer('a\\0b')", "a\0b")]
    [InlineData("select('#', LuaHelper.GetMousePosition())", 3.0)]
    public void HelpersAreCalledFromLuaByName(string expression, object expected)
    {
        object? actual = host.Eval(expression);
        // The float 1.23f widens to about 1.23000002, so float rows are compared to five decimals
        // instead of exactly.
        if (expected is float f) Assert.Equal(f, (double)actual!, 5);
        else Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void OrientationIsPortraitOrLandscapeLeft(bool portrait, int expected)
    {
        // C# formats a bool as "True", which Lua would read as an unset global and so as nil; the
        // literal is therefore spelled in lower case.
        host.Lua.DoString($"LuaHelper.SwitchScreenOrientation({(portrait ? "true" : "false")})");
        Assert.Equal(expected, HostServices.Screen.Orientation);
    }

    [Fact]
    public void ListFilesCreatesAMissingFolderAndListsFilesOnly()
    {
        // The folder does not exist yet, so the first call must both create it and return an empty
        // string.
        string dir = folder.Root["logs"];
        Assert.Equal("", host.Eval($"LuaHelper.listFiles('{dir}')"));
        Assert.True(Directory.Exists(dir));
        folder.Root.File("logs/a.txt");
        folder.Root.File("logs/b.txt");
        folder.Root.Folder("logs/sub");
        var names = ((string)host.Eval($"LuaHelper.listFiles('{dir}')")!);
        // Each name is followed by a comma, including the last, so the tail is trimmed before
        // splitting. Names are sorted because a directory listing promises no order.
        Assert.EndsWith(",", names);
        Assert.Equal(new[] { "a.txt", "b.txt" }, names.TrimEnd(',').Split(',').Order());
    }

    [Theory]
    [InlineData("LuaHelper.listFiles")]
    [InlineData("LuaHelper.DumpMemory")]
    [InlineData("Util.GetFileText")]
    [InlineData("Util.md5file")]
    public void PathsOutsideTheAppFoldersAreRefused(string function)
    {
        // The same file is named twice: by its plain path, and by a path that starts inside the
        // allowed root and climbs out with "..". The second form shows that the path is resolved
        // before it is compared with the root. It relies on Root and Outside sharing a parent
        // folder.
        string outside = folder.Outside.File("secret.txt", "x");
        foreach (string path in new[] { outside, folder.Root.Path + "/../" + Path.GetFileName(folder.Outside.Path) + "/secret.txt" })
        {
            var e = Assert.Throws<LuaException>(() => host.Lua.DoString($"{function}('{path}')"));
            Assert.Contains("outside", e.Message);
        }
        // A refusal must come before any write: DumpMemory would otherwise leave a report beside
        // secret.txt.
        Assert.DoesNotContain(Directory.GetFiles(folder.Outside.Path), f => !f.EndsWith("secret.txt"));
    }

    [Fact]
    public void FileHelpersWorkInsideTheAppFolders()
    {
        // Hashing the file must equal hashing its text "abc". A missing file inside the root
        // passes the folder check and fails later, with the helper's own message prefix.
        string file = folder.Root.File("data/a.txt", "abc");
        Assert.Equal("abc", host.Eval($"Util.GetFileText('{file}')"));
        Assert.Equal(Util.md5("abc"), host.Eval($"Util.md5file('{file}')"));
        var e = Assert.Throws<LuaException>(() => host.Lua.DoString($"Util.md5file('{folder.Root["none.txt"]}')"));
        Assert.Contains("md5file() fail, error:", e.Message);
    }

    /// <summary>
    /// The texture sizes sit on either side of the listing limit: 103424 bytes is exactly 101 *
    /// 1024, and 103423 is one byte less. The tiny clip shows that the limit applies to textures
    /// alone.
    /// </summary>
    sealed class FixedMemory : IMemoryReportSource
    {
        public IEnumerable<ReportedAsset> Textures() => [new("small", 103423), new("big", 103424), new("huge", 5 * 1024 * 1024)];
        public IEnumerable<ReportedAsset> AnimationClips() => [new("walk", 10)];
        public IEnumerable<ReportedAsset> Meshes() => [new("rock", 2048)];
    }

    [Fact]
    public void DumpMemoryListsLargeTexturesAndEveryClipAndMesh()
    {
        HostServices.Memory = new FixedMemory();
        string file = folder.Root["memory.txt"];
        // Sizes are cut down to whole kilobytes, so 103423 bytes counts as 100 and is left out,
        // 103424 prints as 101kb, and the 10-byte clip prints as 0kb. An empty line follows the
        // texture section but not the clip section.
        LuaHelper.DumpMemory(file);
        Assert.Equal(
            new[]
            {
                "<========================  Texture", "big,101kb", "huge,5120kb", "",
                "<========================  AnimationClip", "walk,0kb",
                "<========================  Mesh", "rock,2kb",
            },
            File.ReadAllLines(file));
    }

    [Fact]
    public void EventsReachTheSinks()
    {
        // A nil value yields an event without parameters, while a string is stored under
        // "strParam". Table values reach the sink as text, so 3 becomes "3".
        host.Lua.DoString("LuaHelper.LogAFEvent('e01_startup', nil) LuaHelper.LogAFEvent('pay', '9.99')");
        host.Lua.DoString("LuaHelper.LogFireEvent('level_up', { level = 3 })");
        var events = HostServices.DefaultEvents.Events;
        Assert.Equal(3, events.Count);
        Assert.Equal("e01_startup", events[0].Name);
        Assert.Empty(events[0].Parameters);
        Assert.Equal("9.99", Assert.Single(events[1].Parameters, p => p.Key == "strParam").Value);
        Assert.Equal(("level_up", "3"), (events[2].Name, events[2]["level"]));

        // The keys are deliberately unsorted: the sink must receive them in the order they were
        // added.
        var ordered = new Dictionary<string, string> { ["b"] = "1", ["a"] = "2", ["c"] = "3" };
        LuaHelper.LogFireEvent("ordered", ordered);
        Assert.Equal(new[] { "b", "a", "c" }, HostServices.DefaultEvents.Events[3].Parameters.Select(p => p.Key));
    }

    /// <summary>
    /// Answers for the bound names LuaHelper and Util. A real .NET type such as System.IO.File
    /// gives null, so a script cannot reach arbitrary types by name.
    /// </summary>
    [Fact]
    public void GetTypeAnswersOnlyForBoundTypes()
    {
        Assert.Same(typeof(LuaHelper), LuaHelper.GetType("LuaHelper"));
        Assert.Same(typeof(Util), LuaHelper.GetType("Util"));
        Assert.Null(LuaHelper.GetType("Gearwick.Data.SafePaths"));
        Assert.Null(LuaHelper.GetType("System.IO.File"));
        Assert.Null(LuaHelper.GetType(""));
    }

    [Fact]
    public void ManagerAccessorsLookInTheRegistry()
    {
        // The host has registered a Lua manager but no resource or network manager, so those two
        // accessors return null without throwing.
        Assert.Same(host.Manager, LuaHelper.GetLuaManager());
        Assert.Same(host.Lua, LuaHelper.GetLuaState());
        Assert.Null(LuaHelper.GetResManager());
        Assert.Null(LuaHelper.GetNetManager());

        // With the registry emptied, the three calls below must return null. Two of them are
        // expected to log the "not inited" line, hence the exact count at the end.
        Facade.ResetRegistry();
        var lines = new List<string>();
        void Record(string m, string s, LogType t) => lines.Add(m);
        // MessageLogged is static, so the handler is removed in a finally block; otherwise a
        // failed assertion would leave it attached for later tests.
        EngineLog.MessageLogged += Record;
        try
        {
            Assert.Null(LuaHelper.GetLuaState());
            Assert.Null(LuaHelper.GetLuaLoader());
            Assert.Null(Util.CallMethod("A", "b"));
        }
        finally { EngineLog.MessageLogged -= Record; }
        Assert.Equal(2, lines.Count(l => l.StartsWith("LuaManager has not inited!")));
    }

    [Fact]
    public void CallMethodCallsTheModuleFunction()
    {
        // Arguments follow the module and function names, and all return values come back in one
        // array, with 2 + 3 as the double 5.0.
        host.Lua.DoString("Calc = { add = function(a, b) return a + b, 'done' end }");
        Assert.Equal(new object?[] { 5.0, "done" }, Util.CallMethod("Calc", "add", 2, 3));
    }

    [Fact]
    public void TransformValuesCrossAsSeparateFloats()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        host.Lua.DoString("function keep(r, c) root, child = r, c end");
        // The root is passed as a SceneObject and the child as a Transform, so the helpers are
        // tried with both kinds of argument.
        host.Lua.GetFunction("keep")!.Call(root, child.Transform);

        // The child's world position is the root's (1, 2, 3) plus its local (1, 0, 0) scaled by 2,
        // giving (3, 2, 3). It is read before the root is rotated, which would otherwise move it.
        // The quaternion (0, 0.7071, 0, 0.7071) is a turn of 90 degrees about y.
        var r = host.Lua.DoString(@"
            LuaHelper.SetPosition(root, 1, 2, 3)
            LuaHelper.SetLocalPosition(child, 1, 0, 0)
            LuaHelper.SetLocalScale(root, 2, 2, 2)
            local px, py, pz = LuaHelper.GetPosition(child)
            local sx, sy, sz = LuaHelper.GetLossyScale(child)
            LuaHelper.SetRotation(root, 0, 0.70710678, 0, 0.70710678)
            local ex, ey, ez = LuaHelper.GetEulerAngles(root)
            local vx, vy = LuaHelper.GetPivot(root)
            local wx, wy = LuaHelper.GetSizeDelta(child)
            return px, py, pz, sx, ey, vx, vy, wx, wy");
        // Rounding to three decimals absorbs the error of the shortened quaternion. The root was
        // made without a rect, yet its pivot reads 0.5, 0.5, whereas GetAnchoredPosition raises a
        // script error.
        Assert.Equal(new[] { 3.0, 2.0, 3.0, 2.0, 90.0, 0.5, 0.5, 0.0, 0.0 }, r.Select(v => Math.Round((double)v!, 3)));
        Assert.Throws<LuaException>(() => host.Lua.DoString("LuaHelper.GetAnchoredPosition(root)"));
        Assert.Throws<LuaException>(() => host.Lua.DoString("LuaHelper.SetPosition(nil, 1, 2, 3)"));
    }

    [Fact]
    public void ConversionsWithoutACameraGiveZerosAndFindALaterMainCamera()
    {
        var panel = SceneObject.CreateWithRect("panel");
        host.Lua.DoString("function keep(p) panel = p end");
        host.Lua.GetFunction("keep")!.Call(panel);
        // No camera exists yet, so both conversions return three zeros instead of raising an
        // error.
        Assert.Equal(new object?[] { 0.0, 0.0, 0.0 }, host.Lua.DoString("return LuaHelper.ConvertToUIPoint(panel, 1, 2, 3)"));
        Assert.Equal(new object?[] { 0.0, 0.0, 0.0 }, host.Lua.DoString("return LuaHelper.ConvertToScreenPoint(1, 2, 3)"));

        // The tagged camera appears after the failed conversions, so the next call must search
        // again instead of remembering that none was found.
        var cameraObject = new SceneObject("cam") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var r = host.Lua.DoString("return LuaHelper.ConvertToScreenPoint(0, 0, 0)");
        // The expected point is taken from the camera itself, which keeps the test independent of
        // the screen size.
        var expected = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new[] { (double)expected.X, expected.Y, expected.Z }, r.Select(v => (double)v!));
        Assert.Same(camera, LuaHelper.mainCamera);
    }

    [Fact]
    public void ReviewFlowLogsEachStep()
    {
        // The first run gets past the request and fails at the launch; the second is set to fail
        // at the request itself.
        var review = new DesktopReviewFlow { LaunchSucceeds = false };
        HostServices.Review = review;
        var lines = new List<string>();
        void Record(string m, string s, LogType t) => lines.Add(m);
        EngineLog.MessageLogged += Record;
        try
        {
            host.Lua.DoString("LuaHelper.RequestReview()");
            // Steps finish on the main thread queue, so it is drained once for the request and
            // once for the launch.
            MainThread.Drain();
            MainThread.Drain();
            review.RequestSucceeds = false;
            LuaHelper.RequestReview();
            MainThread.Drain();
        }
        finally { EngineLog.MessageLogged -= Record; }
        Assert.Equal(
            new[] { "[Rate Manager] RequestReviewFlow succeed", "[Rate Manager] LaunchReviewFlow failed", "[Rate Manager] RequestReviewFlow failed" },
            lines.Where(l => l.StartsWith("[Rate Manager]")));
        // The count stays at 1 because a failed request must never reach the launch.
        Assert.Equal(1, review.Launches);
    }
}
