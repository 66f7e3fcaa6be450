using Gearwick.Lua;

/// <summary>Binds the helper classes into a Lua state; the start chain calls this with the state's registry.</summary>
public static class LuaHelperBindings
{
    public static void RegisterHelpers(LuaTypeRegistry types)
    {
        types.Register(typeof(LuaHelper), nameof(LuaHelper));
        types.Register(typeof(Util), nameof(Util));
        types.Register(typeof(TransformUtility), nameof(TransformUtility));
        // Extension classes: Lua calls their members as methods of transforms and UI rectangles.
        types.Register(typeof(TransformEx), nameof(TransformEx));
        types.Register(typeof(RectTransformEx), nameof(RectTransformEx));
    }
}
