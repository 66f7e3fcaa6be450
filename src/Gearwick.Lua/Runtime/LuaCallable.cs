using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// Managed code that Lua calls as a C function. <see cref="Call"/> may throw: the entry point
/// catches everything and returns the error marker and the message, which the Lua-side wrapper
/// raises. Nothing here ever raises a Lua error itself.
/// </summary>
public abstract class LuaCallable
{
    protected LuaCallable(LuaState state) { State = state; }

    public LuaState State { get; }

    /// <summary>Reads the arguments from the stack (1..top), pushes the results, returns how many.</summary>
    public abstract int Call(IntPtr L);
}

/// <summary>The C entry points shared by all bound functions and metamethods.</summary>
internal static unsafe class LuaCallbacks
{
    /// <summary>A unique light userdata: a managed function returns it first when it failed.</summary>
    public static readonly IntPtr ErrorMarker = (IntPtr)NativeMemory.Alloc(1);

    public static delegate* unmanaged[Cdecl]<IntPtr, int> InvokeEntry => &Invoke;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> CollectionEndedEntry => &CollectionEnded;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> ToStringEntry => &ToStringMeta;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> EqEntry => &Eq;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> PanicEntry => &Panic;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T Upvalue<T>(IntPtr L) where T : class =>
        Unsafe.As<T>(GCHandle.FromIntPtr(lua_touserdata(L, lua_upvalueindex(1))).Target!);

    /// <summary>Reports a failure to the wrapper: the marker, then the message.</summary>
    public static int Fail(IntPtr L, string message)
    {
        lua_pushlightuserdata(L, ErrorMarker);
        PushString(L, message);
        return 2;
    }

    public static string MessageOf(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Invoke(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            return Upvalue<LuaCallable>(L).Call(L);
        }
        catch (Exception e)
        {
            try { return Fail(L, MessageOf(e)); }
            catch { return 0; }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CollectionEnded(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try { Upvalue<LuaState>(L).Translator.CollectionEnded(L); }
        catch (Exception e) { LuaLog.Error("Binding: noting the end of a collection failed: " + e.Message); }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ToStringMeta(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            var state = Upvalue<LuaState>(L);
            var obj = state.Translator.FromUserdata(L, 1);
            PushString(L, obj?.ToString() ?? "null");
        }
        catch (Exception e)
        {
            try { PushString(L, "<" + e.Message + ">"); } catch { return 0; }
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Eq(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            var state = Upvalue<LuaState>(L);
            var a = state.Translator.FromUserdata(L, 1);
            var b = state.Translator.FromUserdata(L, 2);
            lua_pushboolean(L, ReferenceEquals(a, b) || (a is not null && a.Equals(b)));
        }
        catch { lua_pushboolean(L, 0); }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Panic(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try { LuaLog.Error("Lua: unprotected error: " + (ToStringUtf8(L, -1) ?? "?")); } catch { }
        return 0;
    }
}

/// <summary>A bound function made from a managed delegate: handy for small host functions.</summary>
public sealed class LuaDelegateCallable(LuaState state, Func<IntPtr, int> body) : LuaCallable(state)
{
    public override int Call(IntPtr L) => body(L);
}
