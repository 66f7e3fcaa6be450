/*
 * Traverses the object graph of one Lua state depth first and records, per object, which other
 * objects point at it. Take creates the scratch state dL and starts mark_table on the registry;
 * mark_object dispatches by type to methods that recurse into each other, and readobject decides
 * whether an object is new. Values travel on the stack of L, where mark_object and the methods it
 * dispatches to consume the one on top, while findings sit in dL in slots 1 to 6. Once the walk
 * ends, gen_result copies the findings into a LuaSnapshotReport.
 */
using System.Globalization;
using System.Text;
using Gearwick.Lua;
using Gearwick.Lua.Native;
using static Gearwick.Lua.Native.LuaApi;
using LuaC = Gearwick.Lua.Native.LuaConst;

/// <summary>
/// A developer tool that walks everything reachable from the registry of a Lua state and reports,
/// for every table, userdata, thread and function found, each place that refers to it, then the
/// total. Findings are kept in the stack of a separate scratch state so that the walk does not
/// change the heap it measures. Main thread only, never while other Lua code runs.
/// </summary>
public static unsafe class LuaSnapshot
{
    // Stack indices of the six tables in the scratch state.
    public const int TABLE = 1;
    public const int FUNCTION = 2;
    /// <summary>
    /// Maps the address of a Lua function to the place that defined it, and that of a thread to its
    /// stack trace.
    /// </summary>
    public const int SOURCE = 3;
    public const int THREAD = 4;
    public const int USERDATA = 5;
    /// <summary>
    /// Must stay the highest index, because Take creates exactly MARK tables and so fills slots 1
    /// to 6. Visits are kept apart from the kind tables since a kind entry can be removed while its
    /// address must still count as visited.
    /// </summary>
    public const int MARK = 6;

    internal const string NotMainThread = "Must require in main thread";
    const string LogModule = "LuaSnapshot";

    /// <summary>Walks the Lua manager's state and logs the report at info level.</summary>
    public static void Snapshot()
    {
        var state = LuaHelper.GetLuaState() ?? throw new InvalidOperationException("there is no Lua state to walk");
        Log(Take(state.L));
    }

    internal static void Log(LuaSnapshotReport report)
    {
        foreach (string line in report.Lines()) GameLog.Info(LogModule, line);
    }

    /// <summary>The whole walk of the state whose running thread is <paramref name="L"/>.</summary>
    internal static LuaSnapshotReport Take(IntPtr L)
    {
        // Done before the stack height is taken and before dL exists, so a refusal leaves nothing
        // to clean up.
        luaL_checkversion(L);
        IntPtr dL = luaL_newstate();
        if (dL == IntPtr.Zero) throw new OutOfMemoryException("no scratch Lua state");
        int top = lua_gettop(L);
        try
        {
            for (int i = 0; i < MARK; i++) lua_createtable(dL, 0, 0);
            lua_pushvalue(L, LuaC.LUA_REGISTRYINDEX);
            // The registry has no referrer, so its entry carries address zero as the parent.
            mark_table(L, dL, IntPtr.Zero, "[registry]");
            return gen_result(dL);
        }
        finally
        {
            // Runs after a walk that threw midway too, dropping whatever values the unfinished
            // recursion left on L.
            lua_settop(L, top);
            lua_close(dL);
        }
    }

    /// <summary>Refuses to run on a coroutine and records the main thread in the registry.</summary>
    static void luaL_checkversion(IntPtr L)
    {
        // lua_pushthread returns 1 only for the main thread; the pushed thread is popped again on
        // refusal.
        if (lua_pushthread(L) == 0)
        {
            lua_pop(L, 1);
            throw new InvalidOperationException(NotMainThread);
        }
        RawSetField(L, LuaC.LUA_REGISTRYINDEX, "mainthread");
    }

    static void lua_rawgetp(IntPtr L, int idx, IntPtr p)
    {
        idx = AbsIndex(L, idx);
        lua_pushlightuserdata(L, p);
        lua_rawget(L, idx);
    }

    static void lua_rawsetp(IntPtr L, int idx, IntPtr p)
    {
        // Made absolute before the push below shifts relative indices: with an entry at -2 and its
        // description at -1, pushing the address would make -2 mean the description.
        idx = AbsIndex(L, idx);
        lua_pushlightuserdata(L, p);
        // lua_rawset expects the key beneath the value, so the address just pushed is moved under
        // it.
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    /// <summary>
    /// In the Lua 5.1 API a userdata carries an environment table, which is read here as its user
    /// value.
    /// </summary>
    static void lua_getuservalue(IntPtr L, int idx) => lua_getfenv(L, idx);

    static bool ismarked(IntPtr dL, IntPtr p)
    {
        lua_rawgetp(dL, MARK, p);
        bool marked = lua_type(dL, -1) != LuaC.LUA_TNIL;
        lua_pop(dL, 1);
        return marked;
    }

    /// <summary>
    /// For the value on top of L: when already visited, adds the reference to its entry, pops it and
    /// returns zero; otherwise marks it, starts its entry and returns its address (the value stays).
    /// </summary>
    static IntPtr readobject(IntPtr L, IntPtr dL, IntPtr parent, string desc)
    {
        // Anything but a table, function or userdata counts as a thread, so callers must pass one
        // of those four types.
        int kind = lua_type(L, -1) switch
        {
            LuaC.LUA_TTABLE => TABLE,
            LuaC.LUA_TFUNCTION => FUNCTION,
            LuaC.LUA_TUSERDATA => USERDATA,
            _ => THREAD,
        };
        IntPtr p = lua_topointer(L, -1);
        if (ismarked(dL, p))
        {
            lua_rawgetp(dL, kind, p);
            // The entry is nil for a visited plain C function, which mark_function took out of the
            // report. Otherwise the description is stored under the parent's address, so a second
            // reference from the same parent replaces the first.
            if (lua_type(dL, -1) != LuaC.LUA_TNIL)
            {
                PushString(dL, desc);
                lua_rawsetp(dL, -2, parent);
            }
            lua_pop(dL, 1);
            lua_pop(L, 1);
            return IntPtr.Zero;
        }
        // Marked before the caller descends into the object, which is what ends the walk on cycles
        // such as _G._G.
        lua_pushboolean(dL, 1);
        lua_rawsetp(dL, MARK, p);
        lua_createtable(dL, 0, 2);
        PushString(dL, desc);
        lua_rawsetp(dL, -2, parent);
        lua_rawsetp(dL, kind, p);
        return p;
    }

    static void mark_object(IntPtr L, IntPtr dL, IntPtr parent, string desc)
    {
        // Reserves stack slots on L for this level of the recursion, because the Lua API does not
        // grow the stack by itself when values are pushed.
        if (lua_checkstack(L, LuaC.LUA_MINSTACK) == 0) throw new InsufficientExecutionStackException("the Lua stack cannot grow for the snapshot");
        // A graph nested deeper than the thread's stack ends the walk with an error, not the process.
        System.Runtime.CompilerServices.RuntimeHelpers.EnsureSufficientExecutionStack();
        switch (lua_type(L, -1))
        {
            case LuaC.LUA_TTABLE: mark_table(L, dL, parent, desc); break;
            case LuaC.LUA_TUSERDATA: mark_userdata(L, dL, parent, desc); break;
            case LuaC.LUA_TFUNCTION: mark_function(L, dL, parent, desc); break;
            case LuaC.LUA_TTHREAD: mark_thread(L, dL, parent, desc); break;
            // Numbers, strings, booleans and the like refer to nothing further; popping them keeps
            // the rule that the value on top is consumed.
            default: lua_pop(L, 1); break;
        }
    }

    static void mark_table(IntPtr L, IntPtr dL, IntPtr parent, string desc)
    {
        IntPtr t = readobject(L, dL, parent, desc);
        if (t == IntPtr.Zero) return;

        // A weak reference does not keep its target alive, so it is not followed; a __mode of "kv"
        // turns off both sides.
        bool weakKeys = false, weakValues = false;
        if (lua_getmetatable(L, -1) != 0)
        {
            RawGetField(L, -1, "__mode");
            if (lua_type(L, -1) == LuaC.LUA_TSTRING)
            {
                string mode = ToStringUtf8(L, -1) ?? "";
                weakKeys = mode.Contains('k');
                weakValues = mode.Contains('v');
            }
            // Removes only the mode, leaving the metatable on top for mark_table to consume.
            lua_pop(L, 1);
            mark_table(L, dL, t, "[metatable]");
        }

        lua_pushnil(L);
        while (lua_next(L, -2) != 0)
        {
            if (weakValues) lua_pop(L, 1);
            else mark_object(L, dL, t, desc + "." + keystring(L, -2));
            if (!weakKeys)
            {
                // mark_object consumes what it is given, and lua_next needs the original key to go
                // on, so a copy is passed.
                lua_pushvalue(L, -1);
                mark_object(L, dL, t, "[key]");
            }
        }
        lua_pop(L, 1);
    }

    static void mark_userdata(IntPtr L, IntPtr dL, IntPtr parent, string desc)
    {
        IntPtr u = readobject(L, dL, parent, desc);
        if (u == IntPtr.Zero) return;
        if (lua_getmetatable(L, -1) != 0) mark_table(L, dL, u, "[metatable]");
        lua_getuservalue(L, -1);
        if (lua_type(L, -1) == LuaC.LUA_TNIL)
        {
            // Drops the nil and the userdata itself; on the other path mark_object has already
            // consumed the environment, so one pop is enough.
            lua_pop(L, 2);
            return;
        }
        mark_object(L, dL, u, "[uservalue]");
        lua_pop(L, 1);
    }

    static void mark_function_env(IntPtr L, IntPtr dL, IntPtr f)
    {
        lua_getfenv(L, -1);
        if (lua_type(L, -1) == LuaC.LUA_TTABLE) mark_table(L, dL, f, "[environment]");
        else lua_pop(L, 1);
    }

    static void mark_function(IntPtr L, IntPtr dL, IntPtr parent, string desc)
    {
        IntPtr f = readobject(L, dL, parent, desc);
        if (f == IntPtr.Zero) return;
        mark_function_env(L, dL, f);

        int index = 1;
        // The height with just the function on top, restored when an upvalue fails so that index
        // -1 means the function again.
        int functionTop = lua_gettop(L);
        while (true)
        {
            try
            {
                // Pushes the upvalue, or returns null and pushes nothing past the last one.
                // Upvalues of C functions have empty names, hence the "[upvalue]" label.
                byte* name = lua_getupvalue(L, -1, index);
                if (name == null) break;
                string text = FromUtf8(name) ?? "";
                mark_object(L, dL, f, text.Length == 0 ? "[upvalue]" : text);
            }
            catch (Exception e) when (e is not InsufficientExecutionStackException)
            {
                GameLog.Warning(LogModule, "EXCEPTION = " + e.Message);
                lua_settop(L, functionTop);
            }
            index++;
        }

        if (lua_iscfunction(L, -1) != 0)
        {
            // The index is still 1 when the first lookup found no upvalue. Storing nil removes the
            // entry readobject made, while the mark stays, so later references are passed over.
            if (index == 1)
            {
                // A plain C function is not reported.
                lua_pushnil(dL);
                lua_rawsetp(dL, FUNCTION, f);
            }
            lua_pop(L, 1);
            return;
        }
        LuaDebug ar;
        // The ">" option makes lua_getinfo pop the function from the stack, which is why no
        // lua_pop follows on this path.
        fixed (byte* what = ">S\0"u8) lua_getinfo(L, what, &ar);
        PushString(dL, ar.ShortSource + ":" + ar.linedefined.ToString(CultureInfo.InvariantCulture));
        lua_rawsetp(dL, SOURCE, f);
    }

    static void mark_thread(IntPtr L, IntPtr dL, IntPtr parent, string desc)
    {
        IntPtr t = readobject(L, dL, parent, desc);
        if (t == IntPtr.Zero) return;
        IntPtr cL = lua_tothread(L, -1);
        int level;
        // The walk's own thread starts at level 1, leaving out its current level, and its stack
        // slots are not enumerated, since the walk is pushing its own values there.
        if (cL == L) level = 1;
        else
        {
            int top = lua_gettop(cL);
            if (lua_checkstack(cL, 1) == 0) throw new InsufficientExecutionStackException("a coroutine's stack cannot grow for the snapshot");
            var slots = new StringBuilder();
            for (int i = 1; i <= top; i++)
            {
                // The slot is copied and the copy moved to L, so the coroutine's stack keeps its
                // contents and height.
                lua_pushvalue(cL, i);
                lua_xmove(cL, L, 1);
                slots.Append(i.ToString(CultureInfo.InvariantCulture));
                mark_object(L, dL, t, slots.ToString());
            }
            level = 0;
        }

        var text = new StringBuilder();
        LuaDebug ar;
        while (lua_getstack(cL, level, &ar) != 0)
        {
            fixed (byte* what = "Sl\0"u8) lua_getinfo(cL, what, &ar);
            string source = ar.ShortSource;
            text.Append(source);
            // The current line is -1 where none is known, as in a C function, and is then left
            // out.
            if (ar.currentline >= 0) text.Append(ar.currentline.ToString(CultureInfo.InvariantCulture));
            for (int j = 1; ; j++)
            {
                if (cL != L && lua_checkstack(cL, 1) == 0) break;
                // Pushes the local on the stack of cL and returns null past the last one. For
                // another thread the value must move to L, where mark_object expects it.
                byte* name = lua_getlocal(cL, &ar, j);
                if (name == null) break;
                if (cL != L) lua_xmove(cL, L, 1);
                mark_object(L, dL, t, FromUtf8(name) + ":" + source + ":" + ar.currentline.ToString(CultureInfo.InvariantCulture));
            }
            level++;
        }
        PushString(dL, text.ToString());
        lua_rawsetp(dL, SOURCE, t);
        lua_pop(L, 1);
    }

    /// <summary>How a key reads in a description.</summary>
    static string keystring(IntPtr L, int idx)
    {
        // Strings alone go through ToStringUtf8, because Lua's string conversion would change a
        // number key in place and confuse the lua_next loop of mark_table. Number 3 reads "[3]";
        // the address of other keys is cut to 32 bits and may show as negative.
        int type = lua_type(L, idx);
        return type switch
        {
            LuaC.LUA_TNIL => "[nil]",
            LuaC.LUA_TBOOLEAN => lua_toboolean(L, idx) != 0 ? "true" : "false",
            LuaC.LUA_TNUMBER => "[" + lua_tonumber(L, idx).ToString(CultureInfo.InvariantCulture) + "]",
            LuaC.LUA_TSTRING => ToStringUtf8(L, idx) ?? "",
            _ => "[" + TypeName(L, type) + ":" + unchecked((int)(long)lua_topointer(L, idx)).ToString(CultureInfo.InvariantCulture) + "]",
        };
    }

    static LuaSnapshotReport gen_result(IntPtr dL)
    {
        var report = new LuaSnapshotReport
        {
            Count = count_table(dL, TABLE) + count_table(dL, USERDATA) + count_table(dL, THREAD) + count_table(dL, FUNCTION),
        };
        pdesc(dL, TABLE, "table", report);
        pdesc(dL, USERDATA, "userdata", report);
        pdesc(dL, THREAD, "thread", report);
        pdesc(dL, FUNCTION, "function", report);
        return report;
    }

    /// <summary>Reads the entries of one type table of the scratch state into the report.</summary>
    static void pdesc(IntPtr dL, int kind, string kindName, LuaSnapshotReport report)
    {
        lua_pushnil(dL);
        // The kind is an absolute stack index, so it stays valid while keys and values are pushed
        // above it.
        while (lua_next(dL, kind) != 0)
        {
            var entry = new LuaSnapshotReport.Entry(kindName, (long)lua_touserdata(dL, -2), []);
            lua_pushnil(dL);
            while (lua_next(dL, -2) != 0)
            {
                // The key is the referrer's address, zero for the walk's root, and the value is
                // the description; only the value is popped, as lua_next needs the key.
                entry.Referrers.Add(((long)lua_touserdata(dL, -2), ToStringUtf8(dL, -1) ?? ""));
                lua_pop(dL, 1);
            }
            report.Entries.Add(entry);
            lua_pop(dL, 1);
        }
    }

    /// <summary>
    /// Counts by iteration, because keys that are addresses give the table no usable length.
    /// </summary>
    static int count_table(IntPtr dL, int idx)
    {
        int n = 0;
        lua_pushnil(dL);
        while (lua_next(dL, idx) != 0)
        {
            n++;
            lua_pop(dL, 1);
        }
        return n;
    }
}
