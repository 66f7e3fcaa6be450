using Gearwick.Lua.Native;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// The <c>pb</c> Lua module: protocol buffer messages as Lua tables. <see cref="Open"/> is its
/// luaopen-style opener: it leaves the module table on the stack and also stores it as the global
/// <c>pb</c> and in <c>package.loaded["pb"]</c>.
/// </summary>
public static unsafe class PbModule
{
    /// <summary>The opener, as a lua_CFunction.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Open => &OpenModule;

    static readonly IntPtr ErrorTag = (IntPtr)NativeMemory.Alloc(1);

    static readonly (string Name, IntPtr Function)[] RawFunctions =
    [
        ("load", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Load),
        ("encode", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Encode),
        ("decode", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Decode),
        ("clear", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Clear),
        ("type", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Type),
        ("typenames", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&TypeNames),
        ("field", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Field),
        ("fieldnames", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&FieldNames),
        ("enum", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Enum),
        ("defaults", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Defaults),
    ];

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OpenModule(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            int top = lua_gettop(L);
            // The per-state data lives in a userdata that every raw function holds as upvalue 1.
            var handle = (IntPtr*)lua_newuserdata(L, (nuint)sizeof(IntPtr));
            *handle = GCHandle.ToIntPtr(GCHandle.Alloc(new PbState()));
            lua_createtable(L, 0, 1);
            PushBytes(L, "__gc"u8);
            lua_pushcclosure(L, &Collect, 0);
            lua_rawset(L, -3);
            lua_setmetatable(L, -2);
            int stateIndex = lua_gettop(L);

            if (LoadBuffer(L, PbWrapper.Source, "=pb") != LUA_OK)
            {
                lua_settop(L, top);
                lua_pushnil(L);
                return 1;
            }
            lua_createtable(L, 0, RawFunctions.Length);
            foreach (var (name, fn) in RawFunctions)
            {
                PushString(L, name);
                lua_pushvalue(L, stateIndex);
                lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)fn, 1);
                lua_rawset(L, -3);
            }
            lua_pushlightuserdata(L, ErrorTag);
            if (lua_pcall(L, 2, 1, 0) != LUA_OK)
            {
                lua_settop(L, top);
                lua_pushnil(L);
                return 1;
            }
            lua_remove(L, stateIndex);
            Register(L);
            return 1;
        }
        catch
        {
            lua_pushnil(L);
            return 1;
        }
    }

    /// <summary>Stores the module on top of the stack as global "pb" and as package.loaded["pb"], as openers of Lua 5.1 modules do.</summary>
    static void Register(IntPtr L)
    {
        PushBytes(L, "_LOADED"u8);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushBytes(L, "pb"u8);
            lua_pushvalue(L, -3);
            lua_rawset(L, -3);
        }
        lua_pop(L, 1);
        PushBytes(L, "pb"u8);
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Collect(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            var handle = (IntPtr*)lua_touserdata(L, 1);
            if (handle != null && *handle != IntPtr.Zero)
            {
                GCHandle.FromIntPtr(*handle).Free();
                *handle = IntPtr.Zero;
            }
        }
        catch
        {
            // Nothing to report to: the state is being collected.
        }
        return 0;
    }

    static PbState? State(IntPtr L)
    {
        var handle = (IntPtr*)lua_touserdata(L, lua_upvalueindex(1));
        return handle == null || *handle == IntPtr.Zero ? null : GCHandle.FromIntPtr(*handle).Target as PbState;
    }

    /// <summary>Returns the error tag and a message: the wrapper raises it at the caller's level.</summary>
    static int Raise(IntPtr L, string message)
    {
        lua_pushlightuserdata(L, ErrorTag);
        PushString(L, message);
        return 2;
    }

    /// <summary>A soft failure: nil and a message, returned to the script as they are.</summary>
    static int Nil(IntPtr L, string message)
    {
        lua_pushnil(L);
        PushString(L, message);
        return 2;
    }

    static bool Argument(IntPtr L, int index, int type, string function, out int result)
    {
        if (lua_type(L, index) == type) { result = 0; return true; }
        result = Raise(L, $"bad argument #{index} to '{function}' ({TypeName(L, type)} expected, got {PbLua.TypeNameAt(L, index)})");
        return false;
    }

    static string Text(IntPtr L, int index) => System.Text.Encoding.UTF8.GetString(ToByteSpan(L, index, out _));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Load(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "load", out int r)) return r;
            var state = State(L)!;
            string? error = state.Registry.Load(ToByteSpan(L, 1, out _));
            state.Invalidate(L);
            if (error != null)
            {
                lua_pushboolean(L, 0);
                PushString(L, error);
                return 2;
            }
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.load: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Encode(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        PbState? state = null;
        WireWriter? writer = null;
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "encode", out int r) || !Argument(L, 2, LUA_TTABLE, "encode", out r)) return r;
            lua_settop(L, 2);
            state = State(L)!;
            if (state.Registry.Find(ToByteSpan(L, 1, out _)) is not PbMessageType type)
                return Nil(L, $"type '{Text(L, 1)}' does not exist");
            writer = state.RentWriter();
            PbEncoder.Encode(L, state, writer, type, 2);
            lua_settop(L, 2);
            PushBytes(L, writer.Written);
            return 1;
        }
        catch (PbException ex)
        {
            lua_settop(L, 2);
            return Nil(L, ex.Message);
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.encode: " + ex.Message);
        }
        finally
        {
            if (writer != null) state?.ReturnWriter(writer);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Decode(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "decode", out int r) || !Argument(L, 2, LUA_TSTRING, "decode", out r)) return r;
            lua_settop(L, 2);
            var state = State(L)!;
            if (state.Registry.Find(ToByteSpan(L, 1, out _)) is not PbMessageType type)
                return Nil(L, $"type '{Text(L, 1)}' does not exist");
            PbDecoder.Decode(L, state, type, ToByteSpan(L, 2, out _));
            return 1;
        }
        catch (PbException ex)
        {
            lua_settop(L, 2);
            return Nil(L, ex.Message);
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.decode: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Clear(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            var state = State(L)!;
            if (lua_isnoneornil(L, 1)) state.Registry.Clear();
            else if (!Argument(L, 1, LUA_TSTRING, "clear", out int r)) return r;
            else state.Registry.Remove(Text(L, 1));
            state.Invalidate(L);
            return 0;
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.clear: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Type(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "type", out int r)) return r;
            switch (State(L)!.Registry.Find(ToByteSpan(L, 1, out _)))
            {
                case PbMessageType m:
                    PushString(L, m.FullName);
                    PushString(L, m.BaseName);
                    PushString(L, m.IsMapEntry ? "map" : "message");
                    return 3;
                case PbEnumType e:
                    PushString(L, e.FullName);
                    PushString(L, e.BaseName);
                    PushString(L, "enum");
                    return 3;
                default:
                    lua_pushnil(L);
                    return 1;
            }
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.type: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int TypeNames(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            var names = State(L)!.Registry.Names.ToArray();
            lua_createtable(L, names.Length, 0);
            for (int i = 0; i < names.Length; i++)
            {
                PushString(L, names[i]);
                lua_rawseti(L, -2, i + 1);
            }
            return 1;
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.types: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Field(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "field", out int r) || !Argument(L, 2, LUA_TSTRING, "field", out r)) return r;
            var type = State(L)!.Registry.Find(ToByteSpan(L, 1, out _)) as PbMessageType;
            var field = type?.FieldByName(Text(L, 2));
            if (type is null || field is null)
            {
                lua_pushnil(L);
                return 1;
            }
            PushString(L, field.Name);
            lua_pushnumber(L, field.Number);
            PushString(L, field.TypeDisplayName);
            PbLua.PushDefault(L, field.Default);
            PushString(L, field.Label);
            PushString(L, field.OneofIndex >= 0 && field.OneofIndex < type.Oneofs.Count ? type.Oneofs[field.OneofIndex] : null);
            return 6;
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.field: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int FieldNames(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "fields", out int r)) return r;
            if (State(L)!.Registry.Find(ToByteSpan(L, 1, out _)) is not PbMessageType type)
            {
                lua_pushnil(L);
                return 1;
            }
            lua_createtable(L, type.Declared.Count, 0);
            for (int i = 0; i < type.Declared.Count; i++)
            {
                PbLua.PushName(L, type.Declared[i]);
                lua_rawseti(L, -2, i + 1);
            }
            return 1;
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.fields: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Enum(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "enum", out int r)) return r;
            var type = State(L)!.Registry.Find(ToByteSpan(L, 1, out _)) as PbEnumType;
            switch (lua_type(L, 2))
            {
                case LUA_TNUMBER when type != null:
                    var name = type.NameUtf8(unchecked((int)Int64Values.FromDouble(lua_tonumber(L, 2))));
                    if (name is null) lua_pushnil(L);
                    else PushBytes(L, name);
                    return 1;
                case LUA_TSTRING when type != null:
                    if (type.TryGetNumber(ToByteSpan(L, 2, out _), out int number)) lua_pushnumber(L, number);
                    else lua_pushnil(L);
                    return 1;
                case LUA_TNUMBER or LUA_TSTRING:
                    lua_pushnil(L);
                    return 1;
                default:
                    return Raise(L, $"bad argument #2 to 'enum' (string or number expected, got {PbLua.TypeNameAt(L, 2)})");
            }
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.enum: " + ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Defaults(IntPtr L)
    {
        using var host = LuaMemory.Host(L);
        try
        {
            if (!Argument(L, 1, LUA_TSTRING, "defaults", out int r)) return r;
            var state = State(L)!;
            if (state.Registry.Find(ToByteSpan(L, 1, out _)) is not PbMessageType type)
            {
                lua_pushnil(L);
                return 1;
            }
            state.PushMetatable(L, type);
            PushBytes(L, "__index"u8);
            lua_rawget(L, -2);
            return 1;
        }
        catch (Exception ex)
        {
            return Raise(L, "pb.defaults: " + ex.Message);
        }
    }
}
