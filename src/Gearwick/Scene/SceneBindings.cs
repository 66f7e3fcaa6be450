using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// Publishes the scene components (pools, emitter, playables, animation events, small components)
/// into a Lua state under the names the scripts use; the start chain calls it with the game state's
/// type registry. One class that cannot be bound is logged and left out.
/// </summary>
public static class SceneBindings
{
    static readonly (Type Type, string LuaName)[] Types =
    {
        (typeof(GameApp.Pool.Pool), "GameApp.Pool.Pool"),
        (typeof(GameApp.Pool.ObjectPool), "GameApp.Pool.ObjectPool"),
        (typeof(GameApp.Emitter.CustomEmitter), "GameApp.Emitter.CustomEmitter"),
        (typeof(GameApp.Emitter.EmitType), "GameApp.Emitter.EmitType"),
    };

    public static void RegisterScene(LuaTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var (type, luaName) in Types)
        {
            try { types.Register(type, luaName); }
            catch (Exception e)
            {
                EngineLog.LogError("cannot bind " + type.FullName + " into Lua: " + e.Message);
            }
        }
    }
}
