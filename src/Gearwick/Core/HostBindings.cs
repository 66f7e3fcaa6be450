using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

/// <summary>
/// The host's and the engine's classes that the Lua state gets at start, each under its own name, and
/// <c>typeof(Class)</c>, which gives a bound class's type for the engine calls that take one
/// (<c>obj:AddComponent(typeof(UIText))</c>). The application's folder settings and raw bundle
/// files stay out of reach: scripts come with downloaded content, and the resource manager is their
/// way to bundles.
/// </summary>
public static class HostBindings
{
    const string Module = "LuaManager";

    static readonly Type[] HostTypes =
    {
        typeof(AppConst), typeof(AudioManager), typeof(AnimationClipEventManager), typeof(EncryptHelper),
        typeof(EnvironmentManager), typeof(EventDispatcher), typeof(FileUtils), typeof(GameManager),
        typeof(LuaLoader), typeof(LuaManager), typeof(Manager), typeof(NetManager), typeof(ResManager),
        typeof(SceneRoot), typeof(ServerTimestamp), typeof(View),
    };

    static readonly Type[] EngineTypes =
    {
        typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(RectTransform),
        typeof(Time), typeof(Preferences), typeof(SceneManager), typeof(TextAsset),
        typeof(Camera), typeof(Canvas), typeof(CanvasScaler), typeof(Image), typeof(RawImage), typeof(UIText),
        typeof(Gearwick.Engine.Input.Input), typeof(Gearwick.Engine.Input.Screen), typeof(Gearwick.Engine.Text.TextAnchor),
    };

    const string TypeOfChunk = """
        function typeof(class)
          local t = type(class) == "table" and rawget(class, "__type") or nil
          if t == nil then error("typeof: not a bound class", 2) end
          return t
        end
        """;

    public static void Register(LuaState state)
    {
        foreach (var type in HostTypes.Concat(EngineTypes)) Bind(type.FullName, () => state.Types.Register(type));
        Bind("the script components", () => ScriptComponentBindings.RegisterComponents(state.Types));
        Bind("the script helpers", () => LuaHelperBindings.RegisterHelpers(state.Types));
        Bind("the service wrappers", () => ServiceBindings.RegisterServices(state.Types));
        foreach (var (type, luaName) in state.Types.Registered) MarkClass(state, luaName, type);
        state.DoString(TypeOfChunk);
    }

    /// <summary>Publishes classes; what cannot be bound is logged and left out rather than ending the start.</summary>
    static void Bind(string? what, Action register)
    {
        try
        {
            register();
        }
        catch (Exception e)
        {
            GameLog.Error(Module, "cannot bind " + what + " into Lua: " + e.Message);
        }
    }

    /// <summary>Stores the type in its class table, where typeof finds it.</summary>
    static void MarkClass(LuaState state, string luaName, Type type)
    {
        var L = state.L;
        int top = lua_gettop(L);
        try
        {
            if (!state.PushGlobal(luaName) || lua_type(L, -1) != LUA_TTABLE) return;
            state.Push(L, type);
            RawSetField(L, -2, "__type");
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
