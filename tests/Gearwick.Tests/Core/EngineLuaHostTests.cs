/*
 * Checks how engine values and objects cross into Lua once EngineLuaHost is installed. Each test
 * gets its own LuaState with two helper types registered, passes values through small Lua
 * functions and compares what comes back. Value types must survive the round trip as tables, and a
 * destroyed object must stop being usable from scripts.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Tests.Core;

public static class Paint
{
    /// <summary>
    /// Halves the colour channels and keeps alpha, so (1, 0.5, 0, 1) becomes (0.5, 0.25, 0, 1).
    /// </summary>
    public static Color Darker(Color c) => new(c.R / 2, c.G / 2, c.B / 2, c.A);
}

public sealed class Rock : EngineObject
{
    public Rock(string name) : base(name) { }
    public void Crush() => MarkDestroyed();
}

/// <summary>What the host gives the Lua runtime of the engine: its value types and its destroyed objects.</summary>
public class EngineLuaHostTests : IDisposable
{
    readonly LuaState Lua = new();

    public EngineLuaHostTests()
    {
        EngineLuaHost.Install();
        Lua.Types.Register(typeof(Paint));
        // The dotted name makes the type reachable as nested tables, Game.Things.Rock.
        Lua.Types.Register<Rock>("Game.Things.Rock");
    }

    public void Dispose() => Lua.Dispose();

    object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    [Fact]
    public void Engine_value_types_round_trip_as_tables()
    {
        var r = Lua.DoString("local c = Paint.Darker(Color.New(1, 0.5, 0, 1)) return c.r, c.g, c.a");
        Assert.Equal(new object?[] { 0.5, 0.25, 1.0 }, r);
        Lua.DoString("function id(x) return x end");
        var id = Lua.GetFunction("id")!;
        foreach (var value in new object[] { new Color(0.5f, 1, 0, 1), new Rect(1, 2, 3, 4), new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6)) })
            Assert.Equal(value, id.Call(value)[0]);
    }

    [Fact]
    public void Destroyed_engine_objects_read_as_nil()
    {
        var rock = new Rock("rock");
        Lua.DoString("function keep(p) held = p return p.Name end");
        Assert.Equal("rock", Lua.GetFunction("keep")!.Call(rock)[0]);
        rock.Crush();
        // Lua still holds the reference taken before Crush, so using it raises an error.
        var e = Assert.Throws<LuaException>(() => Lua.DoString("return held.Name"));
        Assert.Contains("destroyed", e.Message);
        Lua.DoString("function give(p) return p == nil end");
        // Passed in afresh after its destruction, the same object arrives as nil.
        Assert.Equal(true, Lua.GetFunction("give")!.Call(rock)[0]);
        Assert.Equal(true, Eval("type(Game.Things.Rock.New) == 'function'"));
    }
}
