/*
 * Runs LuaFileLoader against real files in a temporary directory. Each test writes its scripts
 * under _root and builds a loader, and creating one also makes it LuaFileLoader.instance. That is
 * how DoFile, require, dofile and loadfile find it without being handed it, and why these tests
 * share the collection that does not run in parallel.
 */
namespace Gearwick.Lua.Tests;

[Collection("lua-global")]
public class LoaderTests : LuaTestBase
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test gets its own directory.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("gw-lua-").FullName;

    void Write(string relative, string code)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
    }

    [Fact]
    public void Search_paths_keep_order_and_ignore_duplicates()
    {
        var loader = new LuaFileLoader();
        loader.AddSearchPath("a");
        loader.AddSearchPath("b", front: true);
        loader.AddSearchPath("a", front: true);
        loader.AddSearchPath("c/");
        // After "a" and "b" in front the order is b, a. Adding "a" again changes nothing, even
        // with front set, and "c/" loses its slash.
        Assert.Equal(new[] { "b", "a", "c" }, loader.searchPaths);
        Assert.Same(loader, LuaFileLoader.instance);
    }

    [Fact]
    public void Require_dofile_and_loadfile_read_through_the_current_loader()
    {
        Write("app/game/util.lua", "return { twice = function(x) return x * 2 end }");
        Write("core/util.lua", "return 'shadowed'");
        // The dot in 'game.util' becomes a folder separator. The second require must return the
        // very same table for the comparison to be true.
        Write("core/main.lua", "local u = require 'game.util' return u.twice(21), require('game.util') == u");
        Write("core/bad.lua", "x = = 1");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(Path.Combine(_root, "core"));
        loader.AddSearchPath(Path.Combine(_root, "app"), front: true);

        Assert.Equal(new object?[] { 42.0, true }, Lua.DoFile("main.lua"));
        Assert.Equal(new object?[] { 42.0, true }, Lua.DoString("return dofile('main')"));
        Assert.Equal("function", Eval("type(loadfile('main.lua'))"));
        Assert.Equal(true, Eval("loadfile('nothing') == nil"));
        var missing = Assert.Throws<LuaException>(() => Lua.DoFile("nothing.lua"));
        // The app path was added in front, so it is the first one the message lists.
        Assert.StartsWith("cannot open nothing.lua\n\tno file '" + Path.Combine(_root, "app") + "/nothing.lua'", missing.Message);
        var notFound = Assert.Throws<LuaException>(() => Lua.DoString("require 'not.there'"));
        Assert.Contains("no file '" + Path.Combine(_root, "core") + "/not/there.lua'", notFound.Message);
        var syntax = Assert.Throws<LuaException>(() => Lua.DoString("require 'bad'"));
        Assert.Contains("error loading module 'bad'", syntax.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../secret")]
    public void Names_outside_the_search_paths_are_not_read(string name)
    {
        Write("inner/ok.lua", "return 1");
        // This file lies one level above the search path, exactly where "../secret" and
        // "a/../../secret" lead.
        File.WriteAllText(Path.Combine(_root, "secret.lua"), "return 'leak'");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(Path.Combine(_root, "inner"));
        Assert.Null(loader.ReadFile(name));
    }

    public override void Dispose()
    {
        // The Lua state is closed before its script directory is removed.
        base.Dispose();
        Directory.Delete(_root, true);
    }
}
