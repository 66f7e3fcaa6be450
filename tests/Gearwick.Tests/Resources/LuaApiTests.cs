/*
 * Checks that a Lua script can drive ResManager directly: it calls the load methods on the object
 * it is handed, reads the request's fields and passes Lua functions as callbacks. The constructor
 * builds a world with one text bundle and starts it before the manager is added. The test runs the
 * script once, then steps frames until the callbacks have stored their results.
 */
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class LuaApiTests : IDisposable
{
    readonly ResourceWorld _w = new();
    readonly LuaState _lua = new();
    readonly ResManager _manager;

    public LuaApiTests()
    {
        _w.Bundle("ui.ab", Array.Empty<string>(), ("hello.txt", AssetTypeTag.Text, ResourceWorld.Text("hello")));
        _w.Start();
        _manager = new SceneObject("Managers").AddComponent<ResManager>();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void LuaLoadsThroughTheManagerWithLuaCallbacks()
    {
        // The two locals are captured by the callbacks and by the returned closure, so C# can read
        // them again after later frames have run.
        var script = (LuaFunction)_lua.DoString("""
            return function(res)
              local finished, failed
              local r = res:SyncLoadAsset("Assets/UI/Hello.txt", nil, function(req, name) finished = name end)
              local text, fromCache = r.m_oAssetObject.Text, r.m_iFromeCache
              res:AsyncLoadAsset("assets/ui/none.txt", nil, nil, function(req, name) failed = req.m_eError .. " " .. req.m_strError end)
              return text, fromCache, function() return finished, failed end
            end
            """)[0]!;
        var results = script.Call(_manager);
        Assert.Equal("hello", results[0]);
        Assert.Equal(0.0, Convert.ToDouble(results[1]));
        var later = (LuaFunction)results[2]!;
        Assert.True(_w.FramesUntil(() => later.Call(Array.Empty<object?>())[0] != null, 30));
        var outcome = later.Call(Array.Empty<object?>());
        // The script asked for "Assets/UI/Hello.txt", so the callback's name argument proves that
        // the path was lower-cased before delivery.
        Assert.Equal("assets/ui/hello.txt", outcome[0]);
        Assert.Equal("7 bundleMapUnFound", outcome[1]);
    }
}
