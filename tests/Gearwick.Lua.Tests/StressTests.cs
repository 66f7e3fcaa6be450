/*
 * Runs a million managed exceptions through pcall while both the Lua and the .NET collector are
 * forced to run between calls.
 */
namespace Gearwick.Lua.Tests;

[Collection("lua-global")]
public class StressTests : LuaTestBase
{
    [Fact]
    public void A_million_failing_managed_calls_are_caught_by_pcall_under_forced_collections()
    {
        // A failure counts only if its message carries its own number, so a lost or mixed-up error
        // lowers the total. Lua collects twice per round of 100,000.
        Lua.DoString(@"
            function run(n)
              local caught = 0
              for i = 1, n do
                local ok, e = pcall(Sample.Throws, 'fail ' .. i)
                if not ok and e:find('fail ' .. i, 1, true) then caught = caught + 1 end
                if i % 50000 == 0 then collectgarbage() end
              end
              return caught
            end");
        var run = Lua.GetFunction("run")!;
        double total = 0;
        for (int round = 0; round < 10; round++)
        {
            total += (double)run.Call(100_000)[0]!;
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.Equal(1_000_000.0, total);
    }
}
