using System.Diagnostics;
using System.Globalization;
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Bench.Frames;

/// <summary>
/// Per-frame cost of N LuaBehaviours, headless, in one process: the engine's frame (each behaviour's
/// "LateUpdate" forwarded by the host), a Lua loop calling the same functions on the same module tables,
/// a plain-Lua loop doing the same work on plain tables, and the host's forwards alone (a C# loop over the
/// behaviours, no engine frame). "work" reads and writes the object's local
/// position through the binding; "empty" moments do nothing. Reports median and p99 per frame, the
/// figures per object, and managed bytes allocated per frame. Command line: frames [--frames F] [--n N]...
/// </summary>
public static class FrameCostBench
{
    const string WorkModule = """
        local M = { args = {} }
        function M:Awake() self.tr = self.args.gameObject.Transform  BenchModules[#BenchModules + 1] = self end
        function M:LateUpdate()
          local tr = self.tr
          local p = tr.LocalPosition
          p.x = p.x + 0.001
          tr.LocalPosition = p
        end
        return M
        """;

    const string EmptyModule = """
        local M = { args = {} }
        function M:Awake() BenchModules[#BenchModules + 1] = self end
        function M:LateUpdate() end
        return M
        """;

    // The same loop over the module tables, and the plain-Lua loop: the same work on tables of numbers.
    const string Loops = """
        BenchModules = {}
        function BenchLuaLoop()
          local mods = BenchModules
          for i = 1, #mods do local m = mods[i] m:LateUpdate() end
        end
        local plain = {}
        local function plainWork(self) local p = self.pos local q = { x = p.x + 0.001, y = p.y, z = p.z } self.pos = q end
        local function plainEmpty(self) end
        function BenchPlainSetup(n, work)
          plain = {}
          for i = 1, n do plain[i] = { pos = { x = 0, y = 0, z = 0 }, LateUpdate = work and plainWork or plainEmpty } end
        end
        function BenchPlainLoop()
          local objs = plain
          for i = 1, #objs do local m = objs[i] m:LateUpdate() end
        end
        """;

    sealed record Figures(double Median, double P99, double BytesPerFrame);

    public static int Run(string[] args)
    {
        int frames = 300;
        var counts = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--n": counts.Add(int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (counts.Count == 0) counts.AddRange([100, 1000, 5000]);
        EngineLog.ConsoleEnabled = false;

        Console.WriteLine($"frame cost, {frames} frames each (µs per frame: median / p99; ns per object from the medians; managed bytes per frame)");
        Console.WriteLine($"  {"case",-12} {"host frame",-18} {"Lua loop",-18} {"plain Lua",-18} {"moment calls",-18} {"empty world",-12} {"host-loop/obj",-14} {"host/loop",-10} {"bytes/frame",-11}");
        foreach (var work in new[] { true, false })
            foreach (int n in counts)
                Measure(n, work, frames);
        return 0;
    }

    static void Measure(int n, bool work, int frames)
    {
        GameLoop.Reset();
        using var state = new LuaState();
        LuaBehaviour.StateSource = () => state;
        string module = work ? WorkModule : EmptyModule;
        LuaBehaviour.ReadScript = _ => System.Text.Encoding.UTF8.GetBytes(module);
        state.DoString(Loops);

        var empty = Time(frames, () => GameLoop.Step(1f / 60));
        var behaviours = new LuaBehaviour[n];
        for (int i = 0; i < n; i++)
        {
            var go = new SceneObject("obj" + i);
            go.SetActive(false);
            behaviours[i] = go.AddComponent<LuaBehaviour>();
            behaviours[i].luaFileName = "bench";
            go.SetActive(true);
        }
        GameLoop.Step(1f / 60);   // Start runs before the first frame
        state.Collect();

        var loop = state.GetFunction("BenchLuaLoop")!;
        var plainLoop = state.GetFunction("BenchPlainLoop")!;
        state.CallFunction("BenchPlainSetup", n, work);
        // Blocks of each kind in turn, so a machine whose speed drifts weighs on all three alike.
        var kinds = new (string Name, Action Frame)[] { ("host", () => GameLoop.Step(1f / 60)), ("lua", () => loop.Call()), ("plain", () => plainLoop.Call()),
                            ("moments", () => { foreach (var b in behaviours) b.InvokeMethodInternal(LuaBehaviour.MethodType.LateUpdate); }) };
        var results = Interleaved(frames, kinds);
        var (host, lua, plain, moments) = (results[0], results[1], results[2], results[3]);

        double perObject = (host.Median - empty.Median - lua.Median) * 1000 / n;
        Console.WriteLine($"  {(work ? "work" : "empty") + " " + n,-12} {Pair(host),-18} {Pair(lua),-18} {Pair(plain),-18} {Pair(moments),-18} {empty.Median,-12:F1} {perObject,-14:F0} {host.Median / lua.Median,-10:F2} {host.BytesPerFrame,-11:F0}");
        GameLoop.Reset();
    }

    static string Pair(Figures f) => $"{f.Median:F1} / {f.P99:F1}";

    const int Blocks = 10;

    // Times each frame after a warm-up, in blocks that take turns; the bytes are those allocated on this
    // thread per frame.
    static Figures[] Interleaved(int frames, (string Name, Action Frame)[] kinds)
    {
        foreach (var kind in kinds)
            for (int i = 0; i < Math.Max(20, frames / 5); i++) kind.Frame();
        var times = kinds.Select(_ => new List<double>(frames)).ToArray();
        var bytes = new long[kinds.Length];
        int perBlock = Math.Max(1, frames / Blocks);
        for (int block = 0; block < Blocks; block++)
            for (int k = 0; k < kinds.Length; k++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < perBlock; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    kinds[k].Frame();
                    times[k].Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                }
                bytes[k] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        return Enumerable.Range(0, kinds.Length)
            .Select(k => new Figures(Stats.Median(times[k]), Stats.Percentile(times[k], 0.99), (double)bytes[k] / times[k].Count))
            .ToArray();
    }

    static Figures Time(int frames, Action frame) => Interleaved(frames, [("one", frame)])[0];
}
