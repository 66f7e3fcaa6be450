/*
 * Writes a fixed sequence of plain-text sections into a StringBuilder, one for each Lua table
 * worth showing to script writers. Append sets the order and the prose; Table prints one line per
 * function, and Names packs a library's functions into one comma-separated line where no
 * signatures are kept. Both go through FunctionNames, which runs a small Lua chunk in the given
 * state. The state therefore has to have its modules and value types in place before Append is
 * called: a table that is absent still gets its heading, but with no functions under it.
 */
using System.Text;
using Gearwick.Lua;

/// <summary>
/// The opening part of the surface listing: the globals a script has besides the bound classes (the
/// value types written in Lua, <c>typeof</c>, <c>GameLog</c>, the coroutine helpers, the native modules).
/// The names come from the state itself, so a function added or taken away shows up in the listing;
/// the signatures come from the table below, and a function without one is listed as "(...)".
/// Used by <see cref="LuaSurfaceListing"/>; any thread that owns the state.
/// </summary>
internal static class LuaGlobalsListing
{
    /// <summary>
    /// Keys are the path given to Table, a dot and the function name, matched case-sensitively.
    /// Each value starts with its own separator, "." for a plain function or ":" for a method
    /// called on a value, because Table prints it unchanged. Lookups run only from a name found in
    /// the state to its entry here, so an entry whose function is gone simply stops being printed.
    /// </summary>
    static readonly Dictionary<string, string> Signatures = new(StringComparer.Ordinal)
    {
        ["GameLog.Info"] = ".Info(module: string, text: string) -> nil",
        ["GameLog.Warning"] = ".Warning(module: string, text: string) -> nil",
        ["GameLog.Error"] = ".Error(module: string, text: string) -> nil",
        ["GameLog.Profile"] = ".Profile(fileIndex: number, text: string) -> nil",

        ["Vector2.New"] = ".New(x: number = 0, y: number = 0) -> Vector2",
        ["Vector2.Dot"] = ".Dot(a: Vector2, b: Vector2) -> number",
        ["Vector2.Distance"] = ".Distance(a: Vector2, b: Vector2) -> number",
        ["Vector2.Lerp"] = ".Lerp(a: Vector2, b: Vector2, t: number) -> Vector2",
        ["Vector2.Magnitude"] = ":Magnitude() -> number",
        ["Vector2.Normalize"] = ":Normalize() -> Vector2",
        ["Vector2.Clone"] = ":Clone() -> Vector2",
        ["Vector2.Set"] = ":Set(x: number, y: number) -> Vector2",

        ["Vector3.New"] = ".New(x: number = 0, y: number = 0, z: number = 0) -> Vector3",
        ["Vector3.Dot"] = ".Dot(a: Vector3, b: Vector3) -> number",
        ["Vector3.Cross"] = ".Cross(a: Vector3, b: Vector3) -> Vector3",
        ["Vector3.Distance"] = ".Distance(a: Vector3, b: Vector3) -> number",
        ["Vector3.Lerp"] = ".Lerp(a: Vector3, b: Vector3, t: number) -> Vector3",
        ["Vector3.Angle"] = ".Angle(a: Vector3, b: Vector3) -> number",
        ["Vector3.Magnitude"] = ":Magnitude() -> number",
        ["Vector3.SqrMagnitude"] = ":SqrMagnitude() -> number",
        ["Vector3.Normalize"] = ":Normalize() -> Vector3",
        ["Vector3.Clone"] = ":Clone() -> Vector3",
        ["Vector3.Set"] = ":Set(x: number, y: number, z: number) -> Vector3",

        ["Vector4.New"] = ".New(x: number = 0, y: number = 0, z: number = 0, w: number = 0) -> Vector4",
        ["Vector4.Clone"] = ":Clone() -> Vector4",

        ["Quaternion.New"] = ".New(x: number = 0, y: number = 0, z: number = 0, w: number = 1) -> Quaternion",
        ["Quaternion.Identity"] = ".Identity() -> Quaternion",
        ["Quaternion.Clone"] = ":Clone() -> Quaternion",

        ["Color.New"] = ".New(r: number = 0, g: number = 0, b: number = 0, a: number = 1) -> Color",
        ["Color.Lerp"] = ".Lerp(a: Color, b: Color, t: number) -> Color",
        ["Color.Clone"] = ":Clone() -> Color",

        ["Rect.New"] = ".New(x: number = 0, y: number = 0, width: number = 0, height: number = 0) -> Rect",
        ["Rect.Contains"] = ":Contains(point: Vector2) -> boolean",

        ["Bounds.New"] = ".New(center: Vector3 = Vector3.New(), size: Vector3 = Vector3.New()) -> Bounds",
        ["Bounds.GetSize"] = ":GetSize() -> Vector3",
        ["Bounds.GetMin"] = ":GetMin() -> Vector3",
        ["Bounds.GetMax"] = ":GetMax() -> Vector3",
        ["Bounds.Contains"] = ":Contains(point: Vector3) -> boolean",

        ["coroutine.start"] = ".start(f: function, ...: any) -> thread",
        ["coroutine.wait"] = ".wait(seconds: number) -> nil",
        ["coroutine.waitRealtime"] = ".waitRealtime(seconds: number) -> nil",
        ["coroutine.step"] = ".step(frames: number = 1) -> nil",
        ["coroutine.waitEndOfFrame"] = ".waitEndOfFrame() -> nil",
        ["coroutine.waitOperation"] = ".waitOperation(operation: AsyncOperation) -> nil",
        ["coroutine.www"] = ".www(operation: AsyncOperation) -> nil",
        ["coroutine.waitTask"] = ".waitTask(task: TaskHandle) -> nil",
        ["coroutine.stop"] = ".stop(co: thread) -> nil",

        ["pb.load"] = ".load(bytes: string) -> (boolean, string?)",
        ["pb.encode"] = ".encode(type: string, message: table) -> (string?, string?)",
        ["pb.decode"] = ".decode(type: string, bytes: string) -> (table?, string?)",
        ["pb.clear"] = ".clear(type: string?) -> nil",
        ["pb.type"] = ".type(name: string) -> (string, string, string)",
        ["pb.types"] = ".types() -> function",
        ["pb.field"] = ".field(type: string, name: string) -> (string, number, string, any, string, string?)",
        ["pb.fields"] = ".fields(type: string) -> function",
        ["pb.enum"] = ".enum(type: string, value: string|number) -> string|number",
        ["pb.defaults"] = ".defaults(type: string) -> table",

        ["string.pack"] = ".pack(format: string, ...: any) -> string",
        ["string.unpack"] = ".unpack(s: string, format: string, init: number = 1) -> (number, ...)",
    };

    /// <summary>
    /// Name serves as both the Lua global to read and the heading; array order is listing order.
    /// Note is spliced in after "a Lua table with " and before a semicolon, so it has to read as a
    /// phrase there.
    /// </summary>
    static readonly (string Name, string Note)[] ValueTypes =
    {
        ("Vector2", "fields x, y"),
        ("Vector3", "fields x, y, z"),
        ("Vector4", "fields x, y, z, w"),
        ("Quaternion", "fields x, y, z, w (w is 1 when left out)"),
        ("Color", "fields r, g, b, a from 0 to 1 (a is 1 when left out)"),
        ("Rect", "fields x, y, width, height"),
        ("Bounds", "fields center, extents (Vector3 tables)"),
    };

    // The coroutine library's own functions; the listing shows only what the host adds to it.
    static readonly HashSet<string> StandardCoroutine = ["create", "resume", "running", "status", "wrap", "yield", "isyieldable"];

    public static void Append(StringBuilder text, LuaState state)
    {
        text.Append("\n# Lua-side globals\n\n");
        // typeof and print are bare functions rather than members of a table, so FunctionNames
        // cannot discover them. Their text is fixed and has to be kept in step by hand.
        text.Append("typeof(class: table) -> Type\n  the type of a bound class, for AddComponent, GetComponent and the typed loads\n");
        text.Append("print(...: any) -> nil\n  Lua's own: writes to standard output only, not to the log file (use GameLog)\n");
        Table(text, state, "GameLog", "GameLog", "the log: \"[module][Warning] text\" to the log file and standard error; Info is dropped below the default threshold");
        foreach (var (name, note) in ValueTypes)
            Table(text, state, name, name, "a Lua table with " + note + "; a missing field is 0, a table with none of them is refused as an argument; "
                + "operators as the type has them (+ - * / unary -, ==, tostring)");
        // The filter excludes by name, so a newly added host function appears without a change
        // here, while one that replaces a standard function under the same name stays hidden.
        Table(text, state, "coroutine", "coroutine", "waits for a coroutine made with coroutine.start, driven by the frames", n => !StandardCoroutine.Contains(n));
        Table(text, state, "pb", "pb", "protocol buffers from FileDescriptorSet bytes (src/Gearwick.Lua/README.md)");
        // This filter works the other way round from the coroutine one: only the two named
        // functions pass, so another host addition to string must be named here to be listed. The
        // signature keys use the path "string", not the longer title.
        Table(text, state, "string", "string.pack, string.unpack", "binary packing (src/Gearwick.Lua/README.md)", n => n is "pack" or "unpack");
        Names(text, state, "lpeg", "parsing expression grammars, the LPeg library's own functions");
        Names(text, state, "bit", "32-bit operations, the BitOp library's own functions");
        // The table is read from package.loaded, which require fills, so the names appear only if
        // cjson has been loaded in this state by now. The explicit title keeps the Lua expression
        // out of the heading.
        Names(text, state, "package.loaded['cjson']", "JSON: require \"cjson\" (errors on bad input) or require \"cjson.safe\" (nil and a message)", "cjson");
    }

    static void Table(StringBuilder text, LuaState state, string path, string title, string note, Func<string, bool>? keep = null)
    {
        text.Append('\n').Append(title).Append("\n  ").Append(note).Append('\n');
        // For path "Vector2", the name "Magnitude" finds the key "Vector2.Magnitude" and prints "
        // :Magnitude() -> number"; a name "Foo" with no entry would print "  .Foo(...)", with a
        // dot even if scripts call it with a colon. A null keep lets every function through.
        foreach (string name in FunctionNames(state, path).Where(keep ?? (_ => true)))
            text.Append("  ").Append(Signatures.TryGetValue(path + "." + name, out var sig) ? sig : "." + name + "(...)").Append('\n');
    }

    static void Names(StringBuilder text, LuaState state, string path, string note, string? title = null)
    {
        text.Append('\n').Append(title ?? path).Append("\n  ").Append(note).Append("\n  ");
        text.Append(string.Join(", ", FunctionNames(state, path))).Append('\n');
    }

    /// <summary>
    /// Takes the table as its one argument and returns its function names joined by newlines, or an
    /// empty string for anything but a table. Sorting is needed because pairs gives no fixed order,
    /// and the listing should not change between runs. The text must not contain "]==]", which
    /// would end the Lua long string that FunctionNames wraps around it.
    /// </summary>
    const string ListFunctions = """
        local t = ...
        local names = {}
        if type(t) == "table" then
          for k, v in pairs(t) do
            if type(k) == "string" and type(v) == "function" then names[#names + 1] = k end
          end
        end
        table.sort(names)
        return table.concat(names, "\n")
        """;

    static string[] FunctionNames(LuaState state, string path)
    {
        // The path is pasted in as Lua source, not used as a key, which is what lets an expression
        // such as package.loaded['cjson'] work; its value becomes the chunk's "...". The raw C#
        // literal and the long brackets both leave "\n" unescaped, so it turns into a newline only
        // when loadstring compiles the chunk.
        var names = (string?)state.DoString("return loadstring([==[" + ListFunctions + "]==])(" + path + ")").FirstOrDefault();
        // Splitting an empty string would give one empty name, and Table would print it as "
        // .(...)", hence the separate empty case.
        return string.IsNullOrEmpty(names) ? [] : names.Split('\n');
    }
}
