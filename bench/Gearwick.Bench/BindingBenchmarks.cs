/*
 * Measures what it costs Lua to call the same C# class through three runtimes, with shared loop
 * texts so that the figures compare. Each runtime's setup exposes the target under the global
 * names the loops use and turns the loop texts into Lua functions held in fields, which the
 * benchmark methods then only call. The distinct-string case has its own setup, which runs the
 * common one first and then adds the table of texts.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Bench;

/// <summary>The Lua loops every runtime runs: 1000 calls each, figures per call (loop included).</summary>
static class Loops
{
    /// <summary>
    /// Must equal the literal 1000 in the loop texts, which do not follow this constant.
    /// BenchmarkDotNet divides the time of one invocation by it, so 2000 with unchanged texts would
    /// report half the real cost per call.
    /// </summary>
    public const int Calls = 1000;
    /// <summary>
    /// The function is fetched into a local first, so its lookup happens once per 1000 calls and
    /// hardly weighs on the figure.
    /// </summary>
    public const string Static = "local f = BenchTarget.Add for i = 1, 1000 do f(1.5, 2) end";
    public const string Mix = "local o = obj for i = 1, 1000 do o:Mix(1.5, 2, 3) end";
    /// <summary>
    /// One iteration is a read and a write, so the figure covers both. The float stops growing at
    /// 16777216, where adding 1 rounds back to the same value, but the work per iteration stays the
    /// same.
    /// </summary>
    public const string Property = "local o = obj for i = 1, 1000 do o.Value = o.Value + 1 end";
    public const string NewObject = "local f = BenchTarget.Make for i = 1, 1000 do f() end";
    public const string String1K = "local f, s = BenchTarget.Length, text for i = 1, 1000 do f(s) end";
    // A different string on every call, so no runtime can reuse an earlier conversion.
    public const string String1KDistinct = "local f, t = BenchTarget.Length, texts for i = 1, 1000 do f(t[i]) end";
    public static readonly string Text = new('x', 1024);

    /// <summary>1000 different 1 KB strings, one per call of the distinct-string loop.</summary>
    public static readonly string[] Texts = [.. Enumerable.Range(1, Calls).Select(i => new string('x', 1020) + i.ToString("D4"))];
}

/// <summary>Our runtime, with the raw C-function floor (tonumber, tonumber, pushnumber). Each runtime runs in its own process.</summary>
[MemoryDiagnoser]
public unsafe class GearwickBenchmarks
{
    LuaState _gw = null!;
    LuaFunction _static = null!, _mix = null!, _property = null!, _new = null!, _string = null!, _distinct = null!, _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLuaHost.Install(); // as the game runs it: the host's destroyed-object check sits on every push
        _gw = new LuaState();
        _gw.Types.Register<BenchTarget>();
        _gw.Push(new BenchTarget());
        lua_setglobal(_gw.L, "obj");
        PushString(_gw.L, Loops.Text);
        lua_setglobal(_gw.L, "text");
        // RawAdd goes in as a native function pointer with no upvalues, so there is no delegate to
        // keep alive.
        lua_pushcclosure(_gw.L, &RawAdd, 0);
        lua_setglobal(_gw.L, "rawadd");
        _static = Compile(Loops.Static);
        _mix = Compile(Loops.Mix);
        _property = Compile(Loops.Property);
        _new = Compile(Loops.NewObject);
        _string = Compile(Loops.String1K);
        _raw = Compile("local f = rawadd for i = 1, 1000 do f(1.5, 2) end");
    }

    // The distinct strings (1 MB) would enlarge the Lua heap and slow every other case's collections, so only this case gets them.
    [GlobalSetup(Target = nameof(String1KDistinct))]
    public void SetupDistinct()
    {
        // A setup with a Target replaces the general one for that benchmark, so without this call
        // there would be no state to push the strings into.
        Setup();
        _gw.PushArray(_gw.L, Loops.Texts);
        lua_setglobal(_gw.L, "texts");
        _distinct = Compile(Loops.String1KDistinct);
    }

    /// <summary>
    /// Running the chunk only creates the inner function and returns it as the first result; the
    /// loop itself does not run yet. Its globals are looked up when it is called, so they must be
    /// set before the first call, not before compiling.
    /// </summary>
    LuaFunction Compile(string loop) => (LuaFunction)_gw.DoString("return function() " + loop + " end")[0]!;

    [GlobalCleanup] public void Cleanup() => _gw.Dispose();

    /// <summary>
    /// Lua calls this straight from native code, hence the static method and the cdecl convention;
    /// no managed exception may escape it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawAdd(IntPtr L)
    {
        // The arguments are read without a type check, and the 1 returned below tells Lua how many
        // results lie on the stack.
        lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
        return 1;
    }

    /// <summary>
    /// Uses the same loop shape and arguments as StaticTwoNumbers, so the difference between the
    /// two is what the binding adds.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void RawFloor_StaticTwoNumbers() => _raw.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void StaticTwoNumbers() => _static.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void InstanceThreeFloats() => _mix.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void PropertyGetSet() => _property.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void PushNewObject() => _new.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void String1K() => _string.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void String1KDistinct() => _distinct.Call();
}

/// <summary>The same loops through NLua (its own Lua 5.4).</summary>
[MemoryDiagnoser]
public class NLuaBenchmarks
{
    NLua.Lua _lua = null!;
    NLua.LuaFunction _static = null!, _mix = null!, _property = null!, _new = null!, _string = null!, _distinct = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new NLua.Lua();
        _lua["obj"] = new BenchTarget();
        _lua["text"] = Loops.Text;
        // The table must exist before the dotted names below are registered, because they are
        // stored as fields of it.
        _lua.DoString("BenchTarget = {}");
        _lua.RegisterFunction("BenchTarget.Add", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        _lua.RegisterFunction("BenchTarget.Length", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Length)));
        _lua.RegisterFunction("BenchTarget.Make", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Make)));
        _static = Compile(Loops.Static);
        _mix = Compile(Loops.Mix);
        _property = Compile(Loops.Property);
        _new = Compile(Loops.NewObject);
        _string = Compile(Loops.String1K);
    }

    [GlobalSetup(Target = nameof(String1KDistinct))]
    public void SetupDistinct()
    {
        Setup();
        _lua.DoString("texts = {}");
        var texts = (NLua.LuaTable)_lua["texts"];
        // Lua counts from 1: Texts[0] becomes texts[1] and Texts[999] becomes texts[1000],
        // matching the loop's range.
        for (int i = 0; i < Loops.Texts.Length; i++) texts[i + 1] = Loops.Texts[i];
        _distinct = Compile(Loops.String1KDistinct);
    }

    NLua.LuaFunction Compile(string loop) => (NLua.LuaFunction)_lua.DoString("return function() " + loop + " end")[0];

    [GlobalCleanup] public void Cleanup() => _lua.Dispose();

    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void StaticTwoNumbers() => _static.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void InstanceThreeFloats() => _mix.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void PropertyGetSet() => _property.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void PushNewObject() => _new.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void String1K() => _string.Call();
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void String1KDistinct() => _distinct.Call();
}

/// <summary>The same loops through MoonSharp (a managed interpreter).</summary>
[MemoryDiagnoser]
public class MoonSharpBenchmarks
{
    MoonSharp.Interpreter.Script _moon = null!;
    MoonSharp.Interpreter.DynValue _static = null!, _mix = null!, _property = null!, _new = null!, _string = null!, _distinct = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Registration comes first because MoonSharp needs a descriptor of the type for both the
        // static userdata and the instance stored below.
        MoonSharp.Interpreter.UserData.RegisterType<BenchTarget>();
        _moon = new MoonSharp.Interpreter.Script();
        _moon.Globals["BenchTarget"] = MoonSharp.Interpreter.UserData.CreateStatic<BenchTarget>();
        _moon.Globals["obj"] = new BenchTarget();
        _moon.Globals["text"] = Loops.Text;
        _static = Compile(Loops.Static);
        _mix = Compile(Loops.Mix);
        _property = Compile(Loops.Property);
        _new = Compile(Loops.NewObject);
        _string = Compile(Loops.String1K);
    }

    [GlobalSetup(Target = nameof(String1KDistinct))]
    public void SetupDistinct()
    {
        Setup();
        var texts = new MoonSharp.Interpreter.Table(_moon);
        for (int i = 0; i < Loops.Texts.Length; i++) texts[i + 1] = Loops.Texts[i];
        _moon.Globals["texts"] = texts;
        _distinct = Compile(Loops.String1KDistinct);
    }

    /// <summary>
    /// DoString hands back the single returned function as a DynValue, which the benchmarks run
    /// through the script that made it.
    /// </summary>
    MoonSharp.Interpreter.DynValue Compile(string loop) => _moon.DoString("return function() " + loop + " end");

    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void StaticTwoNumbers() => _moon.Call(_static);
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void InstanceThreeFloats() => _moon.Call(_mix);
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void PropertyGetSet() => _moon.Call(_property);
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void PushNewObject() => _moon.Call(_new);
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void String1K() => _moon.Call(_string);
    [Benchmark(OperationsPerInvoke = Loops.Calls)] public void String1KDistinct() => _moon.Call(_distinct);
}
