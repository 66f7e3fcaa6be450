/*
 * Exercises the script loaders: LuaLoader over asset bundles and loose files, and LuaResLoader
 * over downloaded files. Tests write small bundles into a temporary folder, add them to a loader
 * and compare the bytes read or the error text listing the places tried. The AppConst flags select
 * the 64-bit folder and bundle mode, so tests set them before creating a loader. Creating a
 * LuaLoader also makes it the current LuaFileLoader.instance, through which require and DoFile
 * read. Dispose resets the flags and that instance.
 */
using System.Text;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public class LuaLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own
    /// folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-loader-" + Guid.NewGuid().ToString("N"));
    readonly List<Bundle> bundles = new();

    public void Dispose()
    {
        // Bundles are unloaded before the folder is deleted, since a file still held open can
        // block deletion.
        foreach (var b in bundles) b.Unload(true);
        AppConst.Is64 = false;
        AppConst.LuaBundleMode = true;
        // Built only for its side effect: it takes over as the current loader, so the one from the
        // finished test, whose bundles are now unloaded, is not used again.
        _ = new LuaFileLoader();
        // A case that never wrote a file has no folder, and the resulting
        // DirectoryNotFoundException is an IOException, so it is ignored too.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A bundle whose assets hold their own names as text.</summary>
    Bundle MakeBundle(params string[] assetNames)
    {
        string path = Path.Combine(root, Guid.NewGuid().ToString("N") + ".ab");
        // With the name as content, the text read back tells which asset was picked, not merely
        // that one was found.
        StartChainWorld.WriteBundle(path, assetNames.Select(n => (n, n)).ToArray());
        var bundle = Bundle.Open(path)!;
        bundles.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Passes on the loader's null for a script that was not found, so tables can expect null.
    /// </summary>
    static string? Read(LuaLoader loader, string name) => loader.ReadFile(name) is { } b ? Encoding.UTF8.GetString(b) : null;

    const string App = "assets/luastream/app/a.lua.bytes";
    const string Third = "assets/luastream/3rd/a.lua.bytes";
    const string Root = "assets/luastream/a.lua.bytes";

    /// <summary>
    /// The first three rows take away the winning asset one at a time, which fixes the order as
    /// app, then 3rd, then the stream root. Since assets contain their own names, the expected
    /// value is the full name of the asset chosen.
    /// </summary>
    public static TheoryData<string[], string, string?> Lookups => new()
    {
        { new[] { App, Third, Root }, "a", App },
        { new[] { Third, Root }, "a", Third },
        { new[] { Root }, "a", Root },
        { new[] { Root }, "a.lua", Root },           // no second ".lua"
        { new[] { Root }, "A", Root },               // mixed case meets the lower-case names
        { new[] { "assets/luastream/sub/b.lua.bytes" }, "Sub/B", "assets/luastream/sub/b.lua.bytes" },
        { new[] { "assets/luastream/a.lua" }, "a", null }, // the stored name ends in ".lua.bytes"
        { new[] { "other/a.lua.bytes" }, "a", null },
        { new[] { Root }, "missing", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void BundleScriptsAreFoundInSearchPathOrder(string[] assets, string name, string? expected)
    {
        var loader = new LuaLoader();
        loader.AddLuaBundle(MakeBundle(assets));
        Assert.Equal(new[] { "Assets/LuaStream/app", "Assets/LuaStream/3rd", "Assets/LuaStream" }, loader.searchPaths);
        Assert.Equal(expected, Read(loader, name));
    }

    [Fact]
    public void AMissingScriptNamesTheBundleAssetsLookedFor()
    {
        // The asset is stored without the ".bytes" ending, so the lookup misses. The message lists
        // the three paths in search order and keeps the caller's capital B, although the lookup
        // itself uses lower case.
        AppConst.Is64 = true;
        var loader = new LuaLoader();
        loader.AddLuaBundle(MakeBundle("assets/lua64stream/app/board.lua"));
        Assert.Null(Read(loader, "Board"));
        Assert.Equal("\n\tno file 'Assets/Lua64Stream/app/Board.lua.bytes' in the script bundle"
                     + "\n\tno file 'Assets/Lua64Stream/3rd/Board.lua.bytes' in the script bundle"
                     + "\n\tno file 'Assets/Lua64Stream/Board.lua.bytes' in the script bundle", loader.FindFileError("Board"));
    }

    [Fact]
    public void OnA64BitDeviceOnlyThe64BitFolderIsSearched()
    {
        AppConst.Is64 = true;
        var loader = new LuaLoader();
        // The bundle does hold "a", but under the 32-bit folder, so with Is64 set it must not be
        // found.
        loader.AddLuaBundle(MakeBundle(Root, "assets/lua64stream/b.lua.bytes"));
        Assert.Null(Read(loader, "a"));
        Assert.Equal("assets/lua64stream/b.lua.bytes", Read(loader, "b"));
        // The digits in "Lua64Stream" break up the text "LuaStream", so these checks match the
        // other folder alone.
        Assert.DoesNotContain(loader.searchPaths, p => p.Contains("LuaStream/") || p.EndsWith("LuaStream"));
    }

    [Fact]
    public void ASecondBundleAddsNamesAndReplacesTheFirstForLoading()
    {
        var loader = new LuaLoader();
        loader.AddLuaBundle(MakeBundle(Root));
        var second = MakeBundle(Third);
        loader.AddLuaBundle(second);
        // The second bundle brings no repeated search paths, so the count stays at three. The 3rd
        // folder comes before the root, and "a" therefore resolves to the second bundle's asset.
        Assert.Equal(3, loader.searchPaths.Count);
        Assert.Equal(Third, Read(loader, "a"));
        Assert.Equal(Third, Read(loader, "a")); // read twice: the asset is still there
    }

    [Fact]
    public void RequireAndDoFileReadThroughTheCurrentLoader()
    {
        // The state is created before the loader, so the reads below show that it looks up the
        // current loader when a script is loaded, not when the state is made.
        using var lua = new LuaState();
        string path = Path.Combine(root, "s.ab");
        // Written directly instead of through MakeBundle because the assets must contain Lua code
        // that can run.
        StartChainWorld.WriteBundle(path, ("assets/luastream/app/util/m.lua.bytes", "return { v = 7 }"), (Root, "x = 1 + 1"));
        var bundle = Bundle.Open(path)!;
        bundles.Add(bundle);
        var loader = new LuaLoader();
        loader.AddLuaBundle(bundle);

        Assert.Same(loader, LuaFileLoader.instance);
        lua.DoFile("a.lua");
        // The dot in 'util.m' becomes a folder separator, so the module is found at app/util/m.
        Assert.Equal(7.0, lua.DoString("x = nil return require('util.m').v")[0]);
        var e = Assert.Throws<LuaException>(() => lua.DoFile("nothere.lua"));
        Assert.Contains("cannot open nothere.lua", e.Message);
    }

    [Fact]
    public void LooseFilesServeWhenBundleModeIsOff()
    {
        // Must be cleared before the loader is built; beZip then reads false and names are looked
        // up as ordinary files.
        AppConst.LuaBundleMode = false;
        Directory.CreateDirectory(Path.Combine(root, "lua"));
        File.WriteAllText(Path.Combine(root, "lua", "a.lua"), "loose");
        var loader = new LuaLoader();
        Assert.False(loader.beZip);
        loader.AddSearchPath(Path.Combine(root, "lua"));
        Assert.Equal("loose", Read(loader, "a"));
    }

    [Fact]
    public void ListingFilesInBundleModeIsRefusedWithItsLogLine()
    {
        var lines = new List<string>();
        // Locked because log messages may arrive from other threads, and kept in a variable so the
        // same delegate can be removed afterwards.
        LogHandler record = (m, _, _) => { lock (lines) lines.Add(m); };
        EngineLog.MessageLogged += record;
        try
        {
            Assert.Null(new LuaLoader().GetLuaFiles("app"));
        }
        finally { EngineLog.MessageLogged -= record; }
        Assert.Contains(LuaLoader.GetLuaFilesInBundleError, lines);
    }

    [Fact]
    public void TheResourceLoaderNamesEveryPlaceItTried()
    {
        var loader = new LuaResLoader();
        // A "?" in a search path is replaced by the script name without its extension; "lib" has
        // none and is listed unchanged. The Resources folder and luaResDir follow the added paths.
        // An absolute name is returned as it is, since no search applies to it.
        loader.AddSearchPath("scripts/?.lua");
        loader.AddSearchPath("lib");
        string text = loader.FindFileError("game/ui.lua");
        Assert.Equal("\n\tno file 'scripts/game/ui.lua'\n\tno file 'lib'\n\tno file './Resources/game/ui.lua'"
                     + "\n\tno file '" + LuaConst.luaResDir + "/game/ui.lua'", text);
        Assert.Equal("/abs/x.lua", loader.FindFileError("/abs/x.lua"));
    }

    [Fact]
    public void TheResourceLoaderReadsDownloadsAndStaysInTheirFolder()
    {
        // Dispose does not restore luaResDir, so this test saves it and puts it back in the
        // finally block.
        string oldResDir = LuaConst.luaResDir;
        LuaConst.luaResDir = Path.Combine(root, "persistent", "android", "Lua");
        Directory.CreateDirectory(LuaConst.luaResDir + "/game");
        File.WriteAllText(LuaConst.luaResDir + "/game/dl.lua", "downloaded");
        File.WriteAllText(Path.Combine(root, "outside.lua"), "outside");
        try
        {
            var loader = new LuaResLoader();
            Assert.Equal("downloaded", Encoding.UTF8.GetString(loader.ReadFile("game/dl")!));
            Assert.Equal("downloaded", Encoding.UTF8.GetString(loader.ReadDownLoadFile(LuaConst.luaResDir + "/game/dl.lua")!));
            // The file exists, so null here means that its location was refused, not that it was
            // missing.
            Assert.Null(loader.ReadDownLoadFile(Path.Combine(root, "outside.lua")));
            Assert.Null(loader.ReadDownLoadFile("game/../../../outside"));
        }
        finally
        {
            LuaConst.luaResDir = oldResDir;
        }
    }
}
