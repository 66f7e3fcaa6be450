/*
 * Prepares the Lua side that the pb tests share. xUnit creates a new instance for each test case,
 * so the constructor opens pb and loads SCHEMA every time, and Dispose closes that state.
 */
using Gearwick.Lua.Modules.Pb;

namespace Gearwick.Lua.Tests.Modules.Pb;

/// <summary>A fresh Lua state per test with pb opened, the test schemas loaded and a deep-compare helper.</summary>
public abstract class PbTestBase : IDisposable
{
    internal ScratchLua Lua { get; } = new();

    protected unsafe PbTestBase()
    {
        Assert.Equal("table", Lua.Open(PbModule.Open));
        Lua.SetBytes("SCHEMA", TestSchemas.Set(TestSchemas.Proto3(), TestSchemas.Proto2()));
        // same walks both tables, because the first loop alone would miss keys found only in b. It
        // uses rawget so that a value supplied through a metatable does not count as present.
        Lua.Run("""
            assert(package.loaded.pb == pb)
            assert(pb.load(SCHEMA))
            function same(a, b, path)
              path = path or "msg"
              if type(a) ~= type(b) then error(path .. ": " .. type(a) .. " vs " .. type(b), 0) end
              if type(a) ~= "table" then
                if a ~= b then error(path .. ": " .. tostring(a) .. " vs " .. tostring(b), 0) end
                return true
              end
              for k, v in pairs(a) do same(v, rawget(b, k), path .. "." .. tostring(k)) end
              for k, v in pairs(b) do if rawget(a, k) == nil then error(path .. "." .. tostring(k) .. " unexpected", 0) end end
              return true
            end
            function hex(s) return (s:gsub(".", function(c) return string.format("%02x", c:byte()) end)) end
            """);
    }

    public void Dispose() => Lua.Dispose();
}
