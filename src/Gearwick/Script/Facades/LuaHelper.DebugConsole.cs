using Gearwick.Tools.Console;

public static partial class LuaHelper
{
    /// <summary>Switches the binding runtime's logging of Lua collections on (level above 0) or off, when a Lua state exists.</summary>
    public static void SetLog(int level)
    {
        var state = GetLuaManager()?.State;
        if (state is null) return;
        state.Translator.LogCollections = level > 0;
    }

    /// <summary>Shows or hides the debug console; its touch detector goes to mode 1.</summary>
    public static void SetDebugConsole(bool show)
    {
        DebugConsole.IsVisible = show;
        DebugConsole.TouchDetectorMode = 1;
    }
}
