/*
 * Checks that object trees survive being written to scene JSON and read back, and that prefabs and
 * live copies get their references right. BuildSample makes one tree whose Everything component
 * has a field for each supported kind of value, and most of the larger tests write, rebuild or
 * copy that tree. NamedAssets stands in for the asset lookup, so asset references can be resolved
 * by name. The later tests feed in damaged JSON and check what is skipped and what throws.
 */
using System.Numerics;

namespace Gearwick.Engine.Tests;

/// <summary>
/// Calm comes first and is therefore the default, which is the value a field keeps when the name in
/// the file is unknown.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>
/// A plain class, not an EngineObject, so its contents are stored inside the owning component and
/// each copy gets its own instance.
/// </summary>
public sealed class Stats
{
    public int Level;
    public List<string> Tags = new();
}

public sealed class TestAsset : EngineObject
{
    public TestAsset(string name) : base(name) { }
}

/// <summary>
/// Fields are public unless an attribute says otherwise: SerializeField adds the private _secret,
/// and NonSerialized keeps NotSaved and SeenAtCreation out of the JSON.
/// </summary>
public sealed class Everything : Behaviour
{
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public string Title = "";
    /// <summary>
    /// Left null by the sample, to check that null comes back as null and not as an empty string.
    /// </summary>
    public string? Missing;
    public bool Flag;
    public Mood Mood;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Rect Area;
    public int[] Numbers = Array.Empty<int>();
    public List<Vector3> Points = new();
    public SceneObject? Other;
    public Everything? Peer;
    public Transform? Anchor;
    public TestAsset? Texture;
    public Stats Stats = new();
    public PersistentListenerList OnClick = new();
    [SerializeField] int _secret;
    [NonSerialized] public int NotSaved;

    public int Secret { get => _secret; set => _secret = value; }

    [NonSerialized] public string SeenAtCreation = "";
    /// <summary>
    /// Records what the component could see at creation, which shows whether values and references
    /// were set before this call.
    /// </summary>
    protected internal override void OnCreated() => SeenAtCreation = Title + "/" + (Peer is null ? "no peer" : "peer");
}

sealed class NamedAssets : IAssetResolver
{
    public readonly Dictionary<string, EngineObject> Items = new();
    /// <summary>
    /// Gives null both for an unknown name and for an asset of the wrong type, so a caller never
    /// gets an object it cannot assign.
    /// </summary>
    public EngineObject? Resolve(string name, Type type) => Items.TryGetValue(name, out var o) && type.IsInstanceOfType(o) ? o : null;
}

public class SerializationTests : EngineTestBase
{
    readonly NamedAssets _assets = new();
    readonly TestAsset _texture = new("brick");

    /// <summary>
    /// The key equals the asset's own name, which ties the written reference to this exact instance
    /// when it is read back.
    /// </summary>
    public SerializationTests() => _assets.Items["brick"] = _texture;

    /// <summary>
    /// Builds root &gt; child &gt; panel, with one Everything on the root (a) and one on the child
    /// (b). The two refer to each other, so a reader cannot finish one before the other exists.
    /// </summary>
    SceneObject BuildSample()
    {
        var root = new SceneObject("root") { Tag = "Player", Layer = 3 };
        root.Transform.LocalPosition = new Vector3(1.1f, 2.2f, 3.3f);
        root.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var ui = SceneObject.CreateWithRect("panel");
        ui.Transform.SetParent(child.Transform, false);
        var rect = ui.RectTransform!;
        rect.AnchorMin = new Vector2(0, 0.25f);
        rect.AnchorMax = new Vector2(1, 0.75f);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(-10, 4);
        rect.AnchoredPosition = new Vector2(3, -7);
        rect.LocalZ = 0.5f;
        // Inactive objects and the disabled component below must be written too, not left out.
        ui.SetActive(false);

        var a = root.AddComponent<Everything>();
        var b = child.AddComponent<Everything>();
        b.Enabled = false;
        a.Count = -7; a.Big = long.MaxValue; a.Speed = 0.1f; a.Precise = Math.PI; a.Title = "häll\"o\n"; a.Flag = true;
        // The largest float, the smallest one above zero and negative zero would expose any loss
        // in number formatting.
        a.Mood = Mood.Angry; a.V2 = new(1, 2); a.V3 = new(float.MaxValue, float.Epsilon, -0f); a.V4 = new(1, 2, 3, 4);
        a.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f); a.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        a.Area = new Rect(1, 2, 3, 4); a.Numbers = new[] { 3, 1, 2 }; a.Points = new() { Vector3.One, Vector3.UnitZ };
        a.Other = child; a.Peer = b; a.Anchor = ui.Transform; a.Texture = _texture;
        a.Stats = new Stats { Level = 9, Tags = { "x", "y" } };
        a.Secret = 42; a.NotSaved = 5;
        // The listener is only stored and compared here, never invoked, so it does not matter that
        // Everything has no Ping method.
        a.OnClick.Add(b, "Ping", ListenerArgument.Int).IntValue = 3;
        a.OnClick.Add(child, "SetActive", ListenerArgument.Bool).Enabled = false;
        b.Peer = a;
        b.Title = "second";
        return root;
    }

    [Fact]
    public void WriteReadWriteIsIdentical()
    {
        var json = SceneWriter.WriteJson(new[] { BuildSample() });
        var roots = SceneReader.Build(SceneDocument.Parse(json), assets: _assets);
        // Comparing the text covers the whole tree at once: ids, field order and number formatting
        // have to come out the same the second time.
        Assert.Equal(json, SceneWriter.WriteJson(roots));
        Assert.Empty(Reported);
    }

    [Fact]
    public void ReadBackValuesAndReferencesPointIntoTheNewTree()
    {
        var json = SceneWriter.WriteJson(new[] { BuildSample() });
        var root = SceneReader.Build(SceneDocument.Parse(json), assets: _assets).Single();
        var a = root.GetComponent<Everything>()!;
        var child = root.Transform.Find("child")!.SceneObject;
        var b = child.GetComponent<Everything>()!;
        var ui = root.Transform.Find("child/panel")!;

        Assert.Equal(("Player", 3), (root.Tag, root.Layer));
        Assert.Equal(new Vector3(1.1f, 2.2f, 3.3f), root.Transform.LocalPosition);
        Assert.Equal((-7, long.MaxValue, 0.1f, Math.PI), (a.Count, a.Big, a.Speed, a.Precise));
        Assert.Equal(("häll\"o\n", null, true, Mood.Angry), (a.Title, a.Missing, a.Flag, a.Mood));
        // Vector3 equality treats -0 and 0 as equal, so the sign of the last component is covered
        // by the text comparison in the test above, not here.
        Assert.Equal(new Vector3(float.MaxValue, float.Epsilon, -0f), a.V3);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), a.Tint);
        Assert.Equal(new Rect(1, 2, 3, 4), a.Area);
        Assert.Equal(new[] { 3, 1, 2 }, a.Numbers);
        Assert.Equal(new[] { Vector3.One, Vector3.UnitZ }, a.Points);
        Assert.Equal((9, "x,y"), (a.Stats.Level, string.Join(",", a.Stats.Tags)));
        // The private 42 was saved. The 5 in NotSaved was not, so it reads as the int default, 0.
        Assert.Equal((42, 0), (a.Secret, a.NotSaved));
        Assert.Same(child, a.Other);
        Assert.Same(b, a.Peer);
        // Both directions of the cycle must lead to the new components.
        Assert.Same(a, b.Peer);
        Assert.Same(ui, a.Anchor);
        Assert.Same(_texture, a.Texture);
        // References inside listeners are resolved like those in ordinary fields.
        Assert.Same(b, a.OnClick.Listeners[0].Target);
        Assert.False(a.OnClick.Listeners[1].Enabled);
        Assert.False(b.Enabled);
        Assert.False(ui.SceneObject.ActiveSelf);
        var rect = Assert.IsType<RectTransform>(ui);
        Assert.Equal((new Vector2(0, 0.25f), new Vector2(1, 0.75f), new Vector2(0, 1)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        Assert.Equal((new Vector2(-10, 4), new Vector2(3, -7), 0.5f), (rect.SizeDelta, rect.AnchoredPosition, rect.LocalZ));
        // The created moment ran after the fields were in place.
        Assert.Equal("häll\"o\n/peer", a.SeenAtCreation);
    }

    [Fact]
    public void PrefabInstancesGetTheirOwnReferences()
    {
        // The JSON is given to the prefab once, and each Instantiate then builds a separate tree
        // from it.
        var prefab = Prefab.FromJson("hero", SceneWriter.WriteJson(new[] { BuildSample() }), _assets);
        var parent = new SceneObject("holder");
        var one = EngineObject.Instantiate(prefab, parent.Transform);
        var two = EngineObject.Instantiate(prefab);

        Assert.Equal("hero(Clone)", one.Name);
        Assert.Same(parent.Transform, one.Transform.Parent);
        Assert.Null(two.Transform.Parent);
        var a1 = one.GetComponent<Everything>()!;
        var a2 = two.GetComponent<Everything>()!;
        // If references were resolved once for the prefab rather than for each instance, both
        // copies would point at the same peer.
        Assert.NotSame(a1.Peer, a2.Peer);
        Assert.Same(one.Transform.Find("child")!.SceneObject, a1.Other);
        Assert.Same(two.Transform.Find("child")!.SceneObject, a2.Other);
        Assert.NotSame(a1.Stats, a2.Stats);
        // Assets are shared between instances, unlike objects inside the tree.
        Assert.Same(_texture, a2.Texture);
    }

    [Fact]
    public void CopyingALiveObjectRemapsInsideAndKeepsOutside()
    {
        var outsider = new SceneObject("outsider");
        var original = BuildSample();
        var a = original.GetComponent<Everything>()!;
        var b = original.Transform.Find("child")!.SceneObject.GetComponent<Everything>()!;
        // The outsider is not below the copied root, so this reference has no counterpart in the
        // copy and must keep its target.
        b.Other = outsider;

        var copy = EngineObject.Instantiate(original);
        var ca = copy.GetComponent<Everything>()!;
        var cb = copy.Transform.Find("child")!.SceneObject.GetComponent<Everything>()!;

        Assert.Equal("root(Clone)", copy.Name);
        // References within the tree move to the copies: ca points to cb, not to the original b.
        Assert.Same(cb, ca.Peer);
        Assert.Same(ca, cb.Peer);
        Assert.Same(cb, ca.OnClick.Listeners[0].Target);
        Assert.Same(outsider, cb.Other);
        Assert.Same(_texture, ca.Texture);
        // Arrays are copied too, so changing the numbers of one object leaves the other alone.
        Assert.NotSame(a.Numbers, ca.Numbers);
        Assert.Equal(original.Transform.LocalRotation, copy.Transform.LocalRotation);
    }

    [Fact]
    public void UnknownTypesAndBadValuesAreSkippedNotFatal()
    {
        // Each bad value stands beside good ones: a layer of 99, a position with two numbers, an
        // unknown component type, text for an int, an unknown enum name, a reference to id 77 that
        // no entry has, and an unknown field.
        const string json = """
        { "version": 1, "objects": [ { "id": 1, "name": "o", "layer": 99,
          "transform": { "id": 2, "position": [1, 2] },
          "components": [
            { "type": "No.Such.Component", "id": 3, "fields": {} },
            { "type": "Everything", "id": 4, "fields": { "Count": "many", "Speed": 2.5, "Mood": "Nope", "Peer": { "ref": 77 }, "Unknown": 1 } }
          ] } ] }
        """;
        var o = SceneReader.Build(SceneDocument.Parse(json)).Single();
        var e = o.GetComponent<Everything>()!;
        // Speed follows the bad Count and is still read, so one bad field does not end the reading
        // of its component. The others keep their defaults.
        Assert.Equal((0, 2.5f, Mood.Calm, null), (e.Count, e.Speed, e.Mood, e.Peer));
        Assert.Equal(0, o.Layer);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // The two are the Transform and Everything; the unknown component left nothing behind.
        Assert.Equal(2, o.GetComponents<Component>().Length);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"objects\": 3}")]
    [InlineData("{\"objects\": [1]}")]
    [InlineData("{\"objects\": [], \"objects\": []}")]
    [InlineData("{\"version\": 1, \"objects\": [], \"version\": 2}")]
    public void MalformedDocumentsAreFormatErrors(string json) =>
        Assert.Throws<FormatException>(() => SceneDocument.Parse(json));

    // An entry that gives a key twice is skipped with a warning; the entries around it still build.
    [Theory]
    [InlineData("""{ "name": "a", "name": "b" }""", "after", "An object entry that gives a key twice")]
    [InlineData("""{ "name": "kept", "transform": { "position": [1, 2, 3], "rotation": [0, 0, 0, 1], "rotation": [0, 0, 0, 1] } }""",
        "kept | after", "The transform of 'kept' gives a key twice")]
    [InlineData("""{ "name": "kept", "transform": { "position": { "x": 1, "x": 2, "y": 0, "z": 0 } } }""",
        "kept | after", "The transform of 'kept' gives a key twice")]
    [InlineData("""{ "name": "kept", "components": [ { "type": "Everything", "type": "Everything" } ] }""",
        "kept | after", "A component entry on 'kept' that gives a key twice")]
    [InlineData("""{ "name": "kept", "components": [ { "type": "Everything", "fields": { "Count": 1, "Count": 2 } } ] }""",
        "kept Everything 0 | after", "Fields of Everything on 'kept' not read")]
    [InlineData("""{ "name": "kept", "children": [ { "name": "c", "name": "d" }, { "name": "e" } ] }""",
        "kept {e} | after", "An object entry that gives a key twice")]
    public void AnEntryWithARepeatedKeyIsSkippedWithAWarning(string entry, string built, string warning)
    {
        var warnings = new List<string>();
        // Only warnings are collected. The handler is removed in the finally block, because the
        // event is static and would otherwise keep calling it in later tests.
        LogHandler h = (msg, _, t) => { if (t == LogType.Warning) warnings.Add(msg); };
        EngineLog.MessageLogged += h;
        List<SceneObject> roots;
        // The "after" entry is appended to each case to show that reading goes on past the bad
        // one.
        try { roots = SceneReader.Build(SceneDocument.Parse("{ \"objects\": [ " + entry + ", { \"name\": \"after\" } ] }")); }
        finally { EngineLog.MessageLogged -= h; }
        // A repeated key drops the smallest part that holds it: an object entry goes with its
        // children, a transform keeps its defaults, a component is not added, and bad fields leave
        // the component in place with Count 0.
        Assert.Equal(built, string.Join(" | ", roots.Select(Describe)));
        Assert.Contains(warnings, w => w.StartsWith(warning));
        Assert.Empty(Reported);

        // Turns a tree into short text. An object "kept" with a child "e" gives "kept {e}", and
        // "moved" would appear if any position from a rejected transform had been applied.
        static string Describe(SceneObject o)
        {
            var parts = new List<string> { o.Name };
            if (o.Transform.LocalPosition != Vector3.Zero) parts.Add("moved");
            foreach (var c in o.GetComponents<Component>())
                if (c is Everything e) parts.Add("Everything " + e.Count);
            for (int i = 0; i < o.Transform.ChildCount; i++) parts.Add("{" + Describe(o.Transform.GetChild(i).SceneObject) + "}");
            return string.Join(" ", parts);
        }
    }

    [Fact]
    public void APrefabNeedsExactlyOneRoot() =>
        Assert.Throws<FormatException>(() => Prefab.FromJson("two", "{\"objects\":[{\"name\":\"a\"},{\"name\":\"b\"}]}"));

    [Theory]
    [InlineData("Everything", typeof(Everything))]
    [InlineData("Gearwick.Engine.Tests.Everything", typeof(Everything))]
    [InlineData("Gearwick.Engine.Transform", null)]
    [InlineData("Behaviour", null)]
    [InlineData("Nothing", null)]
    public void ComponentTypesResolveByFullOrShortName(string name, Type? expected)
    {
        var t = ComponentTypes.Resolve(name);
        // Transform takes its own branch, because the lookup finds it and the null in its row does
        // not apply.
        if (name == "Gearwick.Engine.Transform") Assert.Equal(typeof(Transform), t); // concrete, found, though never added from files
        else Assert.Equal(expected, t);
    }
}
