/*
 * Checks how LuaBehaviour keeps typed values in flat arrays and gets them back, and how it reads
 * type names and Lua declarations. StoreValues packs a map into strings, ints and floats, and
 * valueMap rebuilds it by walking those arrays in step. Most storage tests use a Detached
 * component, and SetStored plants arrays by reflection that are damaged or name a lost type. One
 * test takes the whole path: stored values go through scene JSON, are rebuilt and end up in the
 * module's args. The declaration tests work on the raw Lua stack and put its height back when
 * done.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;
using Gearwick.Tests.Core;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Tests.Script;

/// <summary>
/// With 1 and 7, neither value equals its position in the enum, so storing a position instead of
/// the value would show.
/// </summary>
public enum Speed { Slow = 1, Fast = 7 }

[Collection(CoreGlobalState.Name)]
public class LuaBehaviourValuesTests : IDisposable
{
    readonly ScriptWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is made inactive before the component is added, so it does not try to bind, and
    /// log errors, while its file name and values are still being set.
    /// </summary>
    static LuaBehaviour Detached()
    {
        var go = new SceneObject("holder");
        go.SetActive(false);
        return go.AddComponent<LuaBehaviour>();
    }

    public static TheoryData<string, object> OneOfEachCode => new()
    {
        { "number", 2.5f },
        { "flag", true },
        { "off", false },
        { "text", "héllo" },
        { "v2", new Vector2(1, -2) },
        { "v3", new Vector3(1, 2, 3) },
        { "v4", new Vector4(1, 2, 3, 4) },
        { "colour", new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        { "rect", new Rect(1, 2, 30, 40) },
        { "box", new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6)) },
        { "enum", Speed.Fast },
        { "numbers", new[] { 1f, 2f } },
        { "flags", new[] { true, false } },
        { "texts", new[] { "a", "", "c" } },
        { "points", new[] { new Vector3(1, 1, 1), new Vector3(2, 2, 2) } },
        { "enums", new[] { Speed.Slow, Speed.Fast } },
        { "none", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(OneOfEachCode))]
    public void EveryCodeRoundTrips(string key, object value)
    {
        var behaviour = Detached();
        // The entries on both sides act as guards: if the reader takes one item too many or too
        // few for the middle value, "after" comes out wrong.
        behaviour.StoreValues(new Dictionary<string, object?> { ["before"] = 1f, [key] = value, ["after"] = "end" });

        var map = behaviour.valueMap;

        Assert.Equal(new[] { "before", key, "after" }, map.Keys);
        Assert.Equal(value, map[key]);
        // Equality of arrays goes by elements, so an empty array of the wrong type could pass the
        // line above.
        Assert.Equal(value.GetType(), map[key]!.GetType());
        Assert.Equal("end", map["after"]);
    }

    [Fact]
    public void EngineObjectsKeepTheirIdentityAndArraysTheirElementType()
    {
        var behaviour = Detached();
        var image = new SceneObject("img").AddComponent<Image>();
        var other = new SceneObject("other");
        behaviour.StoreValues(new() { ["single"] = image, ["images"] = new[] { image, null }, ["objects"] = new SceneObject[] { other } });

        // An array's key is followed by the full name of its element type, which lets valueMap
        // create an Image[] even when some elements are null. A single reference has no type name.
        Assert.Equal(new[] { "single", "images", typeof(Image).FullName, "objects", typeof(SceneObject).FullName }, behaviour.StoredStrings);
        var map = behaviour.valueMap;
        Assert.Same(image, map["single"]);
        var images = Assert.IsType<Image?[]>(map["images"]);
        Assert.Same(image, images[0]);
        Assert.Null(images[1]);
        Assert.Same(other, Assert.IsType<SceneObject[]>(map["objects"])[0]);
    }

    [Fact]
    public void BoundsAreStoredInterleavedAndNullsAndEmptyMapsWriteNothing()
    {
        var behaviour = Detached();
        behaviour.StoreValues(new() { ["box"] = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6)), ["gone"] = null });
        // The two vectors are written axis by axis: 1 and 4 for x, 2 and 5 for y, 3 and 6 for z.
        // The null entry leaves out its key as well.
        Assert.Equal(new[] { 1f, 4f, 2f, 5f, 3f, 6f }, StoredSingles(behaviour));
        Assert.Equal(new[] { "box" }, behaviour.StoredStrings);

        // An empty map replaces the earlier values, leaving an empty array rather than null.
        behaviour.StoreValues(new());
        Assert.Empty(behaviour.StoredStrings!);
        Assert.Empty(behaviour.valueMap);
    }

    /// <summary>
    /// The field is found by its name as a string, so renaming it in LuaBehaviour compiles but
    /// makes this fail at run time.
    /// </summary>
    static float[] StoredSingles(LuaBehaviour b) =>
        (float[])typeof(LuaBehaviour).GetField("storedSingle", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(b)!;

    static void SetStored(LuaBehaviour b, string field, object value) =>
        typeof(LuaBehaviour).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(b, value);

    [Fact]
    public void AnEnumWhoseTypeIsGoneSkipsItsValueAndTheRestStillReads()
    {
        var behaviour = Detached();
        SetStored(behaviour, "storedStrings", new[] { "lost", "No.Such.Enum", "flag", "count" });
        // Read in step with the strings: 999 and 5 are the lost enum and its value, 1 and 1 the
        // flag and true, 0 the number, which takes 3 from the floats. The 5 must be consumed
        // although its type is gone, or the flag would be misread.
        SetStored(behaviour, "storedIndex", new[] { 999, 5, 1, 1, 0 });
        SetStored(behaviour, "storedSingle", new[] { 3f });

        var map = behaviour.valueMap;

        Assert.Null(map["lost"]);
        Assert.Equal(true, map["flag"]);
        Assert.Equal(3f, map["count"]);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Strings, ints and floats of one stored map. In the array rows the ints are 1111, the element
    /// code and the length, so 1111, 0, 3 asks for three numbers where one float is present.
    /// </summary>
    public static TheoryData<string[], int[], float[]> Broken => new()
    {
        { ["a"], [-1], [] },                        // a type with no code
        { ["a"], [4], [1, 2] },                     // a vector cut short
        { ["a"], [1111, -1, 1], [] },               // an array of an unknown element code
        { ["a", "No.Such.Type"], [1111, 998, 1], [] },  // an array element type that is gone
        { ["a"], [], [] },                          // the code itself missing
        { ["a"], [1111, 0, 3], [1] },               // fewer elements than the length says
        { ["a", "System.Void"], [1111, 998, 1], [] },   // an element type no array can hold
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void UnreadableValuesGiveAnEmptyMapAndOneLogLine(string[] strings, int[] ints, float[] singles)
    {
        var behaviour = Detached();
        behaviour.luaFileName = "ui/panel";
        SetStored(behaviour, "storedStrings", strings);
        SetStored(behaviour, "storedIndex", ints);
        SetStored(behaviour, "storedSingle", singles);

        // Unlike a lost enum type, these leave no way to tell where the next value starts, so the
        // whole map is given up with one log line that names the file.
        Assert.Empty(behaviour.valueMap);
        Assert.Equal(["Error Loading Values in ui/panel"], world.Errors);
    }

    [Fact]
    public void ValuesSavedInASceneFileReachTheModuleArgs()
    {
        world.Script("m", "M = { args = {} } return M");
        var target = new SceneObject("target");
        var behaviour = Detached();
        behaviour.luaFileName = "m";
        // "gameObject" collides with an entry the binding sets itself; the binding's own object
        // must win.
        behaviour.StoreValues(new() { ["speed"] = 4f, ["label"] = "go", ["target"] = target, ["mode"] = Speed.Slow, ["gameObject"] = "replaced" });
        string json = SceneWriter.WriteJson([behaviour.SceneObject, target]);
        // With the originals destroyed, the references checked below can only come from the
        // objects built from the file.
        EngineObject.DestroyImmediate(behaviour.SceneObject);
        EngineObject.DestroyImmediate(target);

        var built = SceneReader.Build(SceneDocument.Parse(json));
        built[0].SetActive(true); // it was saved inactive, before it ever bound

        var loaded = built[0].GetComponent<LuaBehaviour>()!;
        Assert.True(loaded.luaSuccess);
        Assert.Equal(4.0, world.Global("M.args.speed"));
        Assert.Equal("go", world.Global("M.args.label"));
        // An enum reaches Lua as its plain number.
        Assert.Equal(1.0, world.Global("M.args.mode"));
        Assert.Same(built[1], world.Global("M.args.target"));
        Assert.Same(built[0], world.Global("M.args.gameObject"));
        // Once the values are in args, the component no longer holds the stored form.
        Assert.Null(loaded.StoredStrings);
    }

    [Theory]
    [InlineData("Number", typeof(float))]
    [InlineData("String", typeof(string))]
    [InlineData("Boolean", typeof(bool))]
    [InlineData("Gearwick.Engine.SceneObject", typeof(SceneObject))]
    [InlineData("SceneObject", typeof(SceneObject))]
    [InlineData("Button", typeof(Button))]
    [InlineData("Gearwick.Engine.UI.Slider", typeof(Slider))]
    [InlineData("Gearwick.Tests.Script.Speed", typeof(Speed))]
    [InlineData("System.Int32", typeof(int))]
    [InlineData("Gearwick.Engine.UI.NoSuchThing", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TypeNamesResolve(string? name, Type? expected)
    {
        // Engine types resolve by short or full name, and "Number" means float. An unknown, empty
        // or null name gives null instead of throwing.
        Assert.Equal(expected, LuaBehaviour.GetTypeInternal(name));
    }

    [Theory]
    [InlineData("true", typeof(bool), null)]
    [InlineData("2.5", typeof(float), null)]
    [InlineData("'text'", typeof(string), null)]
    [InlineData("{ 'Number', min = 0, max = 10 }", typeof(Type), "0..10")]
    [InlineData("{ 'Number', min = 0 }", typeof(Type), null)]
    [InlineData("{ 'String[]' }", typeof(Type), null)]
    [InlineData("{ 'Array', 'Boolean', style = 'list' }", typeof(Type), "style list")]
    [InlineData("{ 'Array', 'Boolean', style = 3 }", typeof(Type), "style 3")]
    [InlineData("{ 'Nope' }", null, null)]
    [InlineData("{ 'Array', 'Nope', style = 'x' }", null, "style x")]
    [InlineData("nil", null, null)]
    public void DeclarationsGiveADefaultOrATypeWithDescriptors(string lua, Type? resultKind, string? descriptor)
    {
        var L = world.State.L;
        int top = lua_gettop(L);
        PushResults(L, "return " + lua);
        // GetLuaValue reads the value on top and must leave the stack at this height, neither
        // popping it nor leaving extras.
        int height = lua_gettop(L);

        var value = LuaBehaviour.GetLuaValue(L, out var descriptors);

        Assert.Equal(height, lua_gettop(L));
        lua_settop(L, top);
        // For a table declaration the result is itself a Type, whose runtime class derives from
        // Type, so an exact type check would fail.
        if (resultKind is null) Assert.Null(value);
        else Assert.IsAssignableFrom(resultKind, value);
        // Null means no descriptor; an empty list would count as "unexpected". A range needs both
        // min and max, while a style is kept even if the type does not resolve.
        string? described = descriptors switch
        {
            null => null,
            [LuaBehaviour.MinMaxDescriptor m] => $"{m.min}..{m.max}",
            [LuaBehaviour.StyleDescriptor s] => "style " + s.style,
            _ => "unexpected",
        };
        Assert.Equal(descriptor, described);
    }

    static void PushResults(IntPtr L, string code)
    {
        Assert.Equal(0, LoadBuffer(L, System.Text.Encoding.UTF8.GetBytes(code), "=decl"));
        // LUA_MULTRET leaves all results on the stack, so the caller has to reset the height.
        Assert.Equal(0, lua_pcall(L, 0, Gearwick.Lua.Native.LuaConst.LUA_MULTRET, 0));
    }

    [Fact]
    public void ArrayDeclarationsNameArrayTypes()
    {
        var L = world.State.L;
        int top = lua_gettop(L);
        PushResults(L, "return { 'String[]' }, { 'Array', 'Boolean' }");
        // The last result lies on top, so the Boolean array is read first; the pop then uncovers
        // 'String[]'.
        Assert.Equal(typeof(bool[]), LuaBehaviour.GetLuaValue(L, out _));
        lua_pop(L, 1);
        Assert.Equal(typeof(string[]), LuaBehaviour.GetLuaValue(L, out _));
        lua_settop(L, top);
    }
}
