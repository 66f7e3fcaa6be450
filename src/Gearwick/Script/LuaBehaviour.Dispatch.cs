using Gearwick.Engine;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

public partial class LuaBehaviour
{
    // The two per-frame moments that a dispatcher runs for a whole stretch of components at once.
    const int LateSlot = 0, FixedSlot = 1;

    // This component's index in each moment's dispatcher list (-1 outside), and the dispatchers it is in.
    readonly int[] dispatchSlots = [-1, -1];
    readonly MomentDispatch?[] dispatchers = new MomentDispatch?[2];

    protected override MomentGroup? AfterFrameGroup => DispatcherFor(LateSlot);

    protected override MomentGroup? FixedStepGroup => DispatcherFor(FixedSlot);

    // A component that is not bound when it joins the moment list is forwarded one by one, as before.
    MomentDispatch? DispatcherFor(int slot) =>
        m_luaState is { IsClosed: false } state ? CurrentDataFor(state).Dispatcher(state, slot) : null;

    /// <summary>
    /// What the dispatcher does with this component's moment: 0 nothing (as a forward does after quit or
    /// when the module has no such function), -1 hand it to the host (which binds, looks up or logs as
    /// a single forward does), or the registry reference of the kept function to call.
    /// </summary>
    int DispatchEntry(LuaState state, MethodType moment)
    {
        if (onQuit) return 0;
        if (!luaSuccess || !ReferenceEquals(m_luaState, state) || state.IsClosed) return -1;
        if ((methodFlag & FlagOf(moment)) == 0) return 0;
        int kept = momentRefs?[(int)moment] ?? 0;
        return kept > 0 ? kept : -1;
    }

    // The kept functions, the module or the quit flag changed: the dispatchers take the new entry.
    void RefreshDispatch()
    {
        dispatchers[LateSlot]?.Refresh(this);
        dispatchers[FixedSlot]?.Refresh(this);
    }

    /// <summary>
    /// Runs one moment ("LateUpdate" or "FixedUpdate") of a stretch of components with one protected call
    /// into Lua. The Lua side keeps, in the moment list's order, each component's function and module
    /// table; it calls them one after another and stops at the first that fails or that the host must
    /// forward itself. The host then reports that failure with the Lua traceback of the failing function
    /// (as a single forward would), or forwards that one component, and calls again from the next one:
    /// the components run, log and fail in the same order as forwarded one by one.
    /// </summary>
    sealed class MomentDispatch : MomentGroup
    {
        // Entries: a function (call it with the module table), forward (the host forwards it), false
        // (skip). Forward stops the loop by raising a value of its own, which the handler lets through
        // untouched: the loop tests nothing but the entry itself.
        const string Code = """
            local functions, selves, traceback, getinfo, find, type, tostring, xpcall, error = ...
            local at, last = 0, 0
            local stop = {}
            local function forward() error(stop) end
            local function run()
              local functions, selves = functions, selves
              for i = at, last do
                local moment = functions[i]
                if moment then
                  at = i
                  moment(selves[i])
                end
              end
            end
            -- The host's message handler, less the three frames below the failing function (run, xpcall
            -- and the dispatcher), and with that function named as a call from the host names it: the
            -- traceback reads as that of a single forward.
            local named = " in function 'moment'"
            local function handler(msg)
              if msg == stop then return stop end
              if type(msg) ~= "string" then
                if msg == nil then msg = "nil" else msg = tostring(msg) end
              elseif find(msg, "\nstack traceback:", 1, true) then
                return msg
              end
              local text = traceback(msg, 2)
              text = text:match("^(.*)\n[^\n]*\n[^\n]*\n[^\n]*$") or text
              local failed = functions[at]
              if type(failed) == "function" and text:sub(-#named) == named then
                local info = getinfo(failed, "S")
                text = text:sub(1, -#named - 1) ..
                  (info.what == "C" and " ?" or " in function <" .. info.short_src .. ":" .. info.linedefined .. ">")
              end
              return text
            end
            return function(from, to)
              at, last = from, to
              local ok, failure = xpcall(run, handler)
              if ok then return end
              if failure == stop then return at end
              return at, failure
            end, forward
            """;

        static readonly string[] DispatcherGlobals = ["debug.traceback", "debug.getinfo", "string.find", "type", "tostring", "xpcall", "error"];

        readonly LuaState state;
        readonly MethodType moment;
        readonly int slot;
        readonly int functionsRef, selvesRef, dispatchRef, forwardRef;
        // Members in list order; an entry whose component's slot no longer names it has left.
        readonly List<LuaBehaviour> members = [];
        // Whether each member's entry does anything (is not false), and how many do: with none, a pass
        // has nothing to call.
        readonly List<bool> busy = [];
        int busyCount;
        int holes;
        int passes;

        MomentDispatch(LuaState state, int slot, int functionsRef, int selvesRef, int dispatchRef, int forwardRef)
        {
            this.forwardRef = forwardRef;
            this.state = state;
            this.slot = slot;
            moment = slot == LateSlot ? MethodType.LateUpdate : MethodType.FixedUpdate;
            this.functionsRef = functionsRef;
            this.selvesRef = selvesRef;
            this.dispatchRef = dispatchRef;
        }

        /// <summary>Builds the dispatcher in that state; null when its chunk does not run.</summary>
        public static MomentDispatch? Create(LuaState state, int slot)
        {
            var L = state.L;
            int top = lua_gettop(L);
            try
            {
                lua_createtable(L, 64, 0);
                lua_pushvalue(L, -1);
                int functions = luaL_ref(L, LUA_REGISTRYINDEX);
                lua_createtable(L, 64, 0);
                lua_pushvalue(L, -1);
                int selves = luaL_ref(L, LUA_REGISTRYINDEX);
                if (LoadBuffer(L, System.Text.Encoding.UTF8.GetBytes(Code), "=[moments]") != 0) return null;
                lua_insert(L, top + 1);
                foreach (var name in DispatcherGlobals) state.PushGlobal(L, name);
                state.PCall(L, 2 + DispatcherGlobals.Length, 2);
                if (lua_type(L, -1) != LUA_TFUNCTION || lua_type(L, -2) != LUA_TFUNCTION) return null;
                int forward = luaL_ref(L, LUA_REGISTRYINDEX);
                int dispatch = luaL_ref(L, LUA_REGISTRYINDEX);
                return new MomentDispatch(state, slot, functions, selves, dispatch, forward);
            }
            catch (LuaException e)
            {
                EngineLog.LogError("LuaBehaviour: the moment dispatcher did not start: " + e.Message);
                return null;
            }
            finally { lua_settop(L, top); }
        }

        protected override void Joined(Component member)
        {
            var b = (LuaBehaviour)member;
            b.dispatchSlots[slot] = members.Count;
            b.dispatchers[slot] = this;
            members.Add(b);
            busy.Add(false);
            Refresh(b);
        }

        protected override void Left(Component member)
        {
            var b = (LuaBehaviour)member;
            int i = b.dispatchSlots[slot];
            if (i < 0) return;
            b.dispatchSlots[slot] = -1;
            b.dispatchers[slot] = null;
            holes++;
            if (!state.IsClosed) SetEntry(i, 0, LUA_NOREF);
            if (passes == 0 && holes * 4 >= members.Count) Compact();
        }

        /// <summary>Puts the component's current entry in the Lua lists.</summary>
        public void Refresh(LuaBehaviour b)
        {
            int i = b.dispatchSlots[slot];
            if (i < 0 || state.IsClosed) return;
            int entry = b.DispatchEntry(state, moment);
            SetEntry(i, entry, entry > 0 ? b.tableRef : LUA_NOREF);
        }

        // entry: 0 false, -1 forward, else the registry reference of the function; self: the module table's.
        void SetEntry(int i, int entry, int self)
        {
            bool doing = entry != 0;
            if (busy[i] != doing) busyCount += doing ? 1 : -1;
            busy[i] = doing;
            var L = state.L;
            lua_rawgeti(L, LUA_REGISTRYINDEX, functionsRef);
            if (entry != 0) lua_rawgeti(L, LUA_REGISTRYINDEX, entry > 0 ? entry : forwardRef);
            else lua_pushboolean(L, 0);
            lua_rawseti(L, -2, i + 1);
            lua_rawgeti(L, LUA_REGISTRYINDEX, selvesRef);
            if (self > 0) lua_rawgeti(L, LUA_REGISTRYINDEX, self);
            else lua_pushnil(L);
            lua_rawseti(L, -2, i + 1);
            lua_pop(L, 2);
        }

        protected override void Run(Component first, Component last)
        {
            if (busyCount == 0 && !state.IsClosed) return;
            int from = ((LuaBehaviour)first).dispatchSlots[slot], to = ((LuaBehaviour)last).dispatchSlots[slot];
            passes++;
            try
            {
                while (from >= 0 && from <= to)
                {
                    string? error = null;
                    int stop = state.IsClosed ? from : Dispatch(from, to, out error);
                    if (stop < 0) return;
                    var b = members[stop];
                    if (state.IsClosed || error is null) Forward(b, stop);
                    else Report(LuaException.FromHandlerText(error), b);
                    from = stop + 1;
                }
            }
            finally
            {
                passes--;
                if (passes == 0 && holes * 4 >= members.Count && holes > 0) Compact();
            }
        }

        // One protected call of the dispatcher from..to; returns where it stopped (-1: it ran them all).
        int Dispatch(int from, int to, out string? error)
        {
            error = null;
            var L = state.L;
            int bottom = lua_gettop(L);
            if (bottom + 6 > LUA_MINSTACK && lua_checkstack(L, 6) == 0) throw new LuaException("Lua stack overflow");
            using var timing = Gearwick.Engine.Profiling.Profiler.Sample(Gearwick.Engine.Profiling.ProfilerArea.Lua);
            try
            {
                state.PushTraceback(L);
                lua_rawgeti(L, LUA_REGISTRYINDEX, dispatchRef);
                lua_pushinteger(L, from + 1);
                lua_pushinteger(L, to + 1);
                state.PCallWithHandler(L, bottom + 1, 2, 2);
                if (lua_type(L, bottom + 2) != LUA_TNUMBER) return -1;
                if (lua_type(L, bottom + 3) == LUA_TSTRING) error = ToStringUtf8(L, bottom + 3);
                return (int)lua_tointeger(L, bottom + 2) - 1;
            }
            finally
            {
                if (!state.IsClosed) lua_settop(L, bottom);
            }
        }

        // The component's moment forwarded by the host alone; its entry then follows what that found.
        void Forward(LuaBehaviour b, int i)
        {
            if (b.dispatchSlots[slot] != i) return;
            try { b.InvokeMethodInternal(moment); }
            catch (Exception e) { Report(e, b); }
            Refresh(b);
        }

        // Closes the holes left by components that went, in the Lua lists too.
        void Compact()
        {
            int count = members.Count, w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = members[r];
                if (b.dispatchSlots[slot] != r) continue;
                b.dispatchSlots[slot] = w;
                busy[w] = busy[r];
                members[w++] = b;
            }
            members.RemoveRange(w, count - w);
            busy.RemoveRange(w, count - w);
            holes = 0;
            if (state.IsClosed) return;
            for (int i = 0; i < w; i++) Refresh(members[i]);
            var L = state.L;
            foreach (int list in new[] { functionsRef, selvesRef })
            {
                lua_rawgeti(L, LUA_REGISTRYINDEX, list);
                for (int i = w; i < count; i++)
                {
                    lua_pushnil(L);
                    lua_rawseti(L, -2, i + 1);
                }
                lua_pop(L, 1);
            }
        }
    }
}
