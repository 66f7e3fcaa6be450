/*
 * Tests LuaSnapshot.Take, which walks the values reachable in a Lua state and reports each with
 * its kind, address and referrers. The tests build small graphs in Lua, then match entries by the
 * address that tostring prints, since the report identifies values by address. They also cover
 * what the walk leaves out, such as weak references and plain C functions, and how it fails on
 * very deep graphs and on coroutines. Lua does not move its objects, so an address stays valid
 * while the value is alive.
 */
using System.Globalization;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class LuaSnapshotTests : IDisposable
{
    readonly LuaState lua = new();

    public void Dispose() => lua.Dispose();

    /// <summary>The address Lua prints for a value ("table: 0x55...").</summary>
    long Address(string expression)
    {
        string text = (string)lua.DoString("return tostring(" + expression + ")")[0]!;
        // Skips the "0x", which NumberStyles.HexNumber does not accept.
        return long.Parse(text[(text.IndexOf("0x", StringComparison.Ordinal) + 2)..], NumberStyles.HexNumber);
    }

    LuaSnapshotReport.Entry? Find(LuaSnapshotReport report, string expression)
    {
        long address = Address(expression);
        // Gives null for a value left out of the report, and throws if one address is reported
        // twice, so each lookup also checks for duplicates.
        return report.Entries.SingleOrDefault(e => e.Address == address);
    }

    [Fact]
    public void ASmallKnownGraphIsReportedWithEveryReferrer()
    {
        // Once the chunk ends, "shared" is held only by first and second. Values in weak tables
        // are remembered as text in "keys", because storing them directly would make them strongly
        // held and spoil the test. The coroutine is left suspended with "held" in its parameter a.
        lua.DoString(@"
            local shared = { 'leaf' }
            first = { x = shared }
            second = { y = shared, [shared] = true }
            weakKeys = setmetatable({}, { __mode = 'k' })
            weakKeys[{}] = { 'value of a weak key' }
            weakValues = setmetatable({}, { __mode = 'v' })
            weakValues.only = { 'only held weakly' }
            weakBoth = setmetatable({}, { __mode = 'kv' })
            weakBoth[{}] = {}
            held = { }
            local function counter() local n = 0 return function() n = n + 1 return n end end
            closure = counter()
            co = coroutine.create(function(a) local inside = { 'on the coroutine' } coroutine.yield(inside) end)
            coroutine.resume(co, held)
            keys = {}
            for k, v in pairs(weakKeys) do keys.key, keys.value = tostring(k), tostring(v) end
            for k, v in pairs(weakBoth) do keys.bothKey, keys.bothValue = tostring(k), tostring(v) end
            keys.weakValue = tostring(weakValues.only)");
        var report = LuaSnapshot.Take(lua.L);

        var shared = Find(report, "first.x")!;
        Assert.Equal("table", shared.Kind);
        // second refers to the table both as a value and as a key, so referrers are reduced to
        // distinct addresses before comparing.
        Assert.Equal(new[] { Address("first"), Address("second") }.Order(), shared.Referrers.Select(r => r.Referrer).Distinct().Order());
        Assert.Contains(shared.Referrers, r => r.Referrer == Address("first") && r.Description.EndsWith("first.x"));
        Assert.Contains(report.Entries, e => e.Address == Address("second"));

        // Cuts the nine characters of "table: 0x" before parsing the hexadecimal part.
        long Of(string key) => long.Parse(((string)lua.DoString($"return keys.{key}")[0]!)[9..], NumberStyles.HexNumber);
        // A weak key is not followed, but its value is, because a table with mode 'k' holds values
        // strongly. Mode 'v' hides the value, and 'kv' hides both.
        Assert.DoesNotContain(report.Entries, e => e.Address == Of("key"));
        Assert.Contains(report.Entries, e => e.Address == Of("value"));
        Assert.DoesNotContain(report.Entries, e => e.Address == Of("weakValue"));
        Assert.DoesNotContain(report.Entries, e => e.Address == Of("bothKey") || e.Address == Of("bothValue"));

        var closure = Find(report, "closure")!;
        Assert.Equal("function", closure.Kind);
        var thread = Find(report, "co")!;
        Assert.Equal("thread", thread.Kind);
        // The suspended coroutine's stack counts as a referrer, and the description starts with
        // the local variable's name.
        Assert.Contains(Find(report, "held")!.Referrers, r => r.Referrer == thread.Address && r.Description.StartsWith("a:"));

        Assert.Equal(report.Entries.Count, report.Count);
        var lines = report.Lines().ToList();
        Assert.Equal("count = " + report.Count, lines[^1]);
        // An entry prints its address in decimal on the first line, followed by one line for each
        // referrer.
        Assert.Contains(lines, l => l.StartsWith(shared.Address + " : ") && l.Split('\n').Length == shared.Referrers.Count + 1);
    }

    [Fact]
    public void AGraphTooDeepToWalkFailsCleanlyAndLeavesTheStateUsable()
    {
        // Each table holds the next, so the walk has to go 20000 levels down.
        lua.DoString("local t = {} deep = t for i = 1, 20000 do t.next = {} t = t.next end");
        int top = lua.Top;
        // This exception can be caught, unlike a real stack overflow, which would end the process.
        // The Lua stack must be back at its old height afterwards.
        Assert.ThrowsAny<InsufficientExecutionStackException>(() => LuaSnapshot.Take(lua.L));
        Assert.Equal(top, lua.Top);
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void PlainCFunctionsAreLeftOutAndClosuresWithUpvaluesKept()
    {
        var report = LuaSnapshot.Take(lua.L);
        Assert.Null(Find(report, "print"));
        // ipairs is also written in C but carries an upvalue, so it can refer to other values and
        // is kept, unlike print.
        Assert.NotNull(Find(report, "ipairs"));
        Assert.All(report.Entries, e => Assert.NotEmpty(e.Referrers));
    }

    [Fact]
    public void ASnapshotOnACoroutineIsRefused()
    {
        lua.DoString("co = coroutine.create(function() coroutine.yield() end) coroutine.resume(co)");
        lua.DoString("function getco() return co end");
        lua.PushGlobal("co");
        // Reads the coroutine's own state pointer. Clearing the stack below does not invalidate
        // it, because the global "co" still holds the coroutine.
        IntPtr thread = Gearwick.Lua.Native.LuaApi.lua_tothread(lua.L, -1);
        lua.Top = 0;
        var e = Assert.Throws<InvalidOperationException>(() => LuaSnapshot.Take(thread));
        Assert.Equal("Must require in main thread", e.Message);
    }
}
