using System.Diagnostics;
using System.Linq.Expressions;
using System.Reflection;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Bench.Binding;

/// <summary>
/// What a bound member's invoker costs in its two expression forms: compiled to IL (and then JIT-compiled
/// on its first call) or interpreted. For each form it builds the invokers of the same set of methods
/// (the statics of <see cref="Math"/> that take and return doubles), timing build plus
/// first call per member, then the steady cost per call. Each form runs in its own process so no JIT
/// work of one helps the other. Command line: invokers [compiled|interpreted].
/// </summary>
public static class InvokerFormBench
{
    public static int Run(string[] args)
    {
        if (args.Length == 1) return Measure(args[0] == "interpreted");
        foreach (var form in new[] { "compiled", "interpreted" })
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gearwick.Bench.dll"));
            psi.ArgumentList.Add("invokers");
            psi.ArgumentList.Add(form);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        return 0;
    }

    static int Measure(bool interpreted)
    {
        using var state = new LuaState();
        var L = state.L;
        var methods = typeof(Math).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(double) && m.GetParameters().Length is > 0 and <= 3 &&
                        m.GetParameters().All(p => p.ParameterType == typeof(double)))
            .ToList();
        var invokers = new List<(LuaInvoker Invoke, int Args)>();
        var first = new List<double>();
        foreach (var m in methods)
        {
            long start = Stopwatch.GetTimestamp();
            var overload = OverloadCompiler.Method(m)!;
            var body = overload.PendingBody!;
            var invoke = interpreted ? body.Compile(preferInterpretation: true) : body.Compile();
            int args = m.GetParameters().Length;
            Call(invoke, state, L, args);
            first.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            invokers.Add((invoke, args));
        }
        const int calls = 200_000;
        var (steadyInvoke, steadyArgs) = invokers.First(i => i.Args == 2);
        for (int i = 0; i < 10_000; i++) Call(steadyInvoke, state, L, steadyArgs);
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) Call(steadyInvoke, state, L, steadyArgs);
        double perCall = Stopwatch.GetElapsedTime(t).TotalNanoseconds / calls;
        Console.WriteLine($"  {(interpreted ? "interpreted" : "compiled"),-12} {methods.Count} members: build + first call median {Stats.Median(first):F0} µs, " +
                          $"first member {first[0]:F0} µs, all {first.Sum() / 1000:F1} ms; steady {perCall:F0} ns a call (2 numbers, stack work included)");
        return 0;
    }

    static void Call(LuaInvoker invoke, LuaState state, IntPtr L, int args)
    {
        for (int i = 0; i < args; i++) lua_pushnumber(L, 0.5 + i);
        invoke(state, L, args);
        lua_settop(L, 0);
    }
}
