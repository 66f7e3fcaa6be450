namespace Gearwick.Lua;

/// <summary>A Lua error seen from managed code: the error message and the Lua traceback where it was raised.</summary>
public class LuaException : Exception
{
    public LuaException(string message, string? luaTraceback = null, Exception? inner = null) : base(message, inner)
    {
        LuaTraceback = luaTraceback ?? "";
    }

    /// <summary>The "stack traceback:" text of the failing Lua code, empty when there was none.</summary>
    public string LuaTraceback { get; }

    const string Marker = "\nstack traceback:";

    /// <summary>Splits the text made by the runtime's traceback handler into message and traceback.</summary>
    internal static LuaException FromHandlerText(string? text)
    {
        text ??= "(error object is not a string)";
        int at = text.IndexOf(Marker, StringComparison.Ordinal);
        return at < 0 ? new LuaException(text) : new LuaException(text[..at], text[(at + 1)..]);
    }

    public override string ToString() => LuaTraceback.Length == 0 ? base.ToString() : Message + "\n" + LuaTraceback + "\n" + base.ToString();
}
