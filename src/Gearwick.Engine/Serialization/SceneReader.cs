/*
 * Turns a scene document into live objects in ordered passes. Reader.Run first builds each object
 * tree, noting ids and setting component fields aside, then fills those fields, then sets the
 * active flags of the children, and last attaches and activates the roots. The Reader is also the
 * IReferenceCodec handed to FieldCodec, so a saved reference is looked up among the ids gathered
 * in the first pass. That is why no field may be read before the whole document has been built.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Gearwick.Engine;

/// <summary>
/// Builds the objects of a <see cref="SceneDocument"/>. Everything is created inactive, fields and
/// references are filled in, and only then are the roots switched on, so the created and enabled
/// moments see complete objects. Unknown component types and malformed entries are skipped with a
/// warning; a field of the wrong shape keeps its default.
/// </summary>
public static class SceneReader
{
    /// <summary>
    /// Builds the document's root objects at the root of <paramref name="scene"/> (default: where new
    /// objects go) or under <paramref name="parent"/>. Asset references resolve through <paramref name="assets"/>.
    /// </summary>
    public static List<SceneObject> Build(SceneDocument document, Scene? scene = null, Transform? parent = null,
        IAssetResolver? assets = null) => Build(document, scene, parent, assets, null);

    /// <summary>
    /// The scene is the given one, else the parent's, else the default for new objects. The outside
    /// list holds the objects that "ext" references index, so it must be the same list, in the same
    /// order, that was filled when the document was written.
    /// </summary>
    internal static List<SceneObject> Build(SceneDocument document, Scene? scene, Transform? parent,
        IAssetResolver? assets, List<EngineObject>? outside) =>
        new Reader(assets, outside).Run(document, scene ?? parent?.SceneObject.Scene ?? SceneManager.CreationScene, parent);

    /// <summary>
    /// One instance serves one Run: the ids and lists gathered here are not cleared afterwards.
    /// </summary>
    sealed class Reader : IReferenceCodec
    {
        /// <summary>
        /// Scene objects, transforms and components share this one id space, so a repeated id leads
        /// to the entry read last.
        /// </summary>
        readonly Dictionary<int, EngineObject> _ids = new();
        /// <summary>
        /// Fields wait here until the trees are complete, because a reference may point to an
        /// object that comes later in the document.
        /// </summary>
        readonly List<(Component Component, JsonObject Fields)> _fields = new();
        readonly List<(SceneObject Object, bool Active)> _children = new();
        readonly IAssetResolver? _assets;
        readonly List<EngineObject>? _outside;

        public Reader(IAssetResolver? assets, List<EngineObject>? outside)
        {
            _assets = assets;
            _outside = outside;
        }

        public List<SceneObject> Run(SceneDocument document, Scene scene, Transform? parent)
        {
            var roots = new List<(SceneObject Object, bool Active)>();
            foreach (var node in document.Objects)
            {
                if (node is not JsonObject obj || BuildObject(obj, scene, out bool active) is not SceneObject o) continue;
                roots.Add((o, active));
            }
            foreach (var (component, fields) in _fields)
            {
                // One failing component must not stop the rest. A repeated key directly in
                // "fields" ends up here, as AddComponent checks only the entry's own keys; fields
                // set before a failure keep their new values.
                try { FieldCodec.ReadFieldsInto(component, fields, this); }
                catch (Exception e) { EngineLog.LogWarning($"Fields of {component.GetType().Name} on '{component.Name}' not read: {e.Message}"); }
            }
            // The children of all roots get their flags before any root is switched on, so
            // activation meets a tree in its final state.
            foreach (var (o, active) in _children) o.SetActiveQuietly(active);
            foreach (var (o, active) in roots)
            {
                // Attaching comes before activation, so components wake under their final parent;
                // false keeps the local placement.
                if (parent is not null) o.Transform.SetParent(parent, false);
                o.SetActive(active);
            }
            return roots.Select(r => r.Object).ToList();
        }

        /// <summary>The object of an entry and its children; null (with a warning) for an entry that cannot be read.</summary>
        SceneObject? BuildObject(JsonObject node, Scene scene, out bool active)
        {
            active = false;
            // Only this entry's own keys are checked. Components, transforms and children are
            // checked when they are reached, so a fault there costs just that part.
            if (SceneDocument.RepeatedKey(node, deep: false) is string repeated)
            {
                EngineLog.LogWarning("An object entry that " + repeated + " is skipped");
                return null;
            }
            string name = Text(node["name"]) ?? "New Object";
            bool isRect = node["rectTransform"] is JsonObject;
            // The object starts inactive whatever the file says; the saved flag goes back through
            // the out parameter and is applied at the end of Run.
            var o = new SceneObject(name, isRect, false, scene);
            active = Flag(node["active"], true);
            o.Tag = Text(node["tag"]) ?? "Untagged";
            int layer = Int(node["layer"], 0);
            // The cast turns a negative layer into a huge number, so one comparison covers both
            // ends: 31 is kept, while 32 and -1 become 0.
            o.Layer = (uint)layer <= 31 ? layer : 0;
            o.Hidden = Flag(node["hidden"], false);
            Remember(node["id"], o);

            // The cast relies on isRect having made the object with a RectTransform. If both keys
            // are present the rectangle wins, even when it is unreadable; its id is then not
            // remembered, and references to it read as null.
            if (node["rectTransform"] is JsonObject rect) { if (Readable(rect, o)) ReadRect((RectTransform)o.Transform, rect); }
            else if (node["transform"] is JsonObject t && Readable(t, o)) ReadTransform(o.Transform, t);

            if (node["components"] is JsonArray components)
                foreach (var entry in components)
                    if (entry is JsonObject c) AddComponent(o, c);

            if (node["children"] is JsonArray children)
                foreach (var entry in children)
                {
                    // An unreadable child is dropped together with its own subtree, and its
                    // siblings are still built.
                    if (entry is not JsonObject childNode || BuildObject(childNode, scene, out bool childActive) is not SceneObject child) continue;
                    child.Transform.SetParent(o.Transform, false);
                    _children.Add((child, childActive));
                }
            return o;
        }

        void AddComponent(SceneObject o, JsonObject entry)
        {
            if (SceneDocument.RepeatedKey(entry, deep: false) is string repeated)
            {
                EngineLog.LogWarning($"A component entry on '{o.Name}' that {repeated} is skipped");
                return;
            }
            string typeName = Text(entry["type"]) ?? "";
            var type = ComponentTypes.Resolve(typeName);
            // Transform types are refused because the object already received its transform when
            // it was constructed.
            if (type is null || typeof(Transform).IsAssignableFrom(type))
            {
                EngineLog.LogWarning($"Unknown component type '{typeName}' on '{o.Name}' is skipped");
                return;
            }
            Component c;
            // Creating the component can throw. The entry is then left out before its id is
            // remembered, so references to it resolve to null.
            try { c = o.AddComponentQuietly(type); }
            catch (Exception e)
            {
                EngineLog.LogWarning($"Component '{typeName}' on '{o.Name}' could not be created: {e.Message}");
                return;
            }
            if (c is Behaviour b) b.SetEnabledQuietly(Flag(entry["enabled"], true));
            Remember(entry["id"], c);
            if (entry["fields"] is JsonObject fields) _fields.Add((c, fields));
        }

        /// <summary>False (with a warning; the transform keeps its defaults) when the transform entry cannot be read.</summary>
        static bool Readable(JsonObject transform, SceneObject o)
        {
            // The check goes deep so that a repeated key anywhere inside refuses the transform
            // before any property is set, rather than leaving it half read.
            if (SceneDocument.RepeatedKey(transform, deep: true) is not string repeated) return true;
            EngineLog.LogWarning($"The transform of '{o.Name}' {repeated} and is skipped");
            return false;
        }

        void ReadTransform(Transform t, JsonObject node)
        {
            Remember(node["id"], t);
            // A missing or malformed property takes the value given here, so a file may leave out
            // whatever equals it.
            t.LocalPosition = Value(node["position"], Vector3.Zero);
            t.LocalRotation = Value(node["rotation"], Quaternion.Identity);
            t.LocalScale = Value(node["scale"], Vector3.One);
        }

        void ReadRect(RectTransform t, JsonObject node)
        {
            Remember(node["id"], t);
            t.AnchorMin = Value(node["anchorMin"], new Vector2(0.5f));
            t.AnchorMax = Value(node["anchorMax"], new Vector2(0.5f));
            t.Pivot = Value(node["pivot"], new Vector2(0.5f));
            t.AnchoredPosition = Value(node["anchoredPosition"], Vector2.Zero);
            t.SizeDelta = Value(node["sizeDelta"], new Vector2(100f));
            t.LocalZ = Value(node["localZ"], 0f);
            t.LocalRotation = Value(node["rotation"], Quaternion.Identity);
            t.LocalScale = Value(node["scale"], Vector3.One);
        }

        T Value<T>(JsonNode? node, T fallback) => FieldCodec.Decode(node, typeof(T), this, fallback) is T v ? v : fallback;

        void Remember(JsonNode? idNode, EngineObject o)
        {
            // Id 0 means no id; a missing or non-integer id also becomes 0 and is not recorded.
            int id = Int(idNode, 0);
            if (id != 0) _ids[id] = o;
        }

        /// <summary>
        /// The Reader only decodes, so FieldCodec never asks it to write.
        /// </summary>
        public JsonNode? Write(EngineObject target, Type declared) => throw new NotSupportedException();

        public EngineObject? Read(JsonObject node, Type declared)
        {
            // The keys are tried in the order ref, ext, asset. An unknown ref id gives null at
            // once, without trying the others.
            if (node["ref"] is JsonNode r)
            {
                if (!_ids.TryGetValue(Int(r, 0), out var found)) return null;
                return Coerce(found, declared);
            }
            if (node["ext"] is JsonNode x && _outside is not null)
            {
                // A malformed index becomes -1 and fails the range test below.
                int i = Int(x, -1);
                return i >= 0 && i < _outside.Count ? _outside[i] : null;
            }
            if (Text(node["asset"]) is string asset)
            {
                // Without a resolver the result is null too, so the missing asset is still
                // reported.
                var resolved = _assets?.Resolve(asset, declared);
                if (resolved is null) EngineLog.LogWarning($"Asset '{asset}' ({declared.Name}) not found");
                return resolved;
            }
            return null;
        }

        /// <summary>A reference to an object where a component is wanted picks its component, and the other way round.</summary>
        static EngineObject? Coerce(EngineObject found, Type declared)
        {
            if (declared.IsInstanceOfType(found)) return found;
            // Null when the object has no such component, which leaves the reference empty.
            if (found is SceneObject so && typeof(Component).IsAssignableFrom(declared)) return so.GetComponent(declared);
            if (found is Component c && declared == typeof(SceneObject)) return c.SceneObject;
            return null;
        }

        static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

        static bool Flag(JsonNode? n, bool fallback) => n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

        /// <summary>
        /// Accepts whole numbers written with a fraction part: 3.0 gives 3, while 2.5, 1e12 and "3"
        /// give the fallback.
        /// </summary>
        static int Int(JsonNode? n, int fallback)
        {
            if (n is not JsonValue v) return fallback;
            if (v.TryGetValue<int>(out var i)) return i;
            return v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : fallback;
        }
    }
}
