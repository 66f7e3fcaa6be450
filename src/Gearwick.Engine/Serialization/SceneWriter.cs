/*
 * Turns object trees into a scene document in two passes: the first numbers the objects and their
 * live components, the second builds the JSON, so a reference can point to something written
 * later. The nested writer holds the number table for one run and passes itself to FieldCodec as
 * the reference codec, where its Write method decides how a target is expressed. Saving and
 * copying share this path and differ in whether a list for outside targets is supplied.
 */
using System.Text.Json.Nodes;

namespace Gearwick.Engine;

/// <summary>
/// Writes object trees as a <see cref="SceneDocument"/>. Objects and components inside the written
/// trees get local ids and are referred to as {"ref": id}; other engine objects are assets, written
/// as {"asset": name}. Copying (for instantiation) keeps outside objects as they are instead.
/// </summary>
public static class SceneWriter
{
    public static SceneDocument Write(IEnumerable<SceneObject> roots) => new Writer(null).Run(roots);

    public static string WriteJson(IEnumerable<SceneObject> roots) => Write(roots).ToJson();

    /// <summary>Writes for a copy: references leaving the trees are kept in <paramref name="outside"/> as {"ext": index}.</summary>
    internal static SceneDocument WriteForCopy(SceneObject root, List<EngineObject> outside) => new Writer(outside).Run(new[] { root });

    sealed class Writer : IReferenceCodec
    {
        /// <summary>
        /// Keyed by identity, so two objects that compare equal still get separate ids.
        /// </summary>
        readonly Dictionary<EngineObject, int> _ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Null when saving; a list, owned by the caller and filled during the run, when copying.
        /// </summary>
        readonly List<EngineObject>? _outside;

        public Writer(List<EngineObject>? outside) => _outside = outside;

        public SceneDocument Run(IEnumerable<SceneObject> roots)
        {
            // Materialised because the roots are walked twice; a lazy sequence is enumerated once
            // and both passes see the same objects.
            var list = roots.Where(EngineObject.Alive).ToList();
            foreach (var r in list) AssignIds(r);
            var objects = new JsonArray();
            foreach (var r in list) objects.Add(WriteObject(r));
            return new SceneDocument(new JsonObject { ["version"] = SceneDocument.CurrentVersion, ["objects"] = objects });
        }

        void AssignIds(SceneObject o)
        {
            // The count is read before the insert, so ids start at 1: an object with a transform
            // and one other component takes 1, 2 and 3, and its first child 4. This relies on
            // visiting each object once.
            _ids[o] = _ids.Count + 1;
            // The transform gets its id here too, and the liveness test must match the one in
            // WriteObject, whose lookup throws for a component without an id.
            foreach (var c in o.ComponentList)
                if (c.IsAlive) _ids[c] = _ids.Count + 1;
            foreach (var child in o.Transform.ChildList) AssignIds(child.SceneObject);
        }

        JsonObject WriteObject(SceneObject o)
        {
            var node = new JsonObject
            {
                ["id"] = _ids[o],
                ["name"] = o.Name,
                ["tag"] = o.Tag,
                ["layer"] = o.Layer,
                ["active"] = o.ActiveSelf,
            };
            if (o.Hidden) node["hidden"] = true;
            if (o.Transform is RectTransform rect) node["rectTransform"] = WriteRect(rect);
            else node["transform"] = WriteTransform(o.Transform);

            var components = new JsonArray();
            foreach (var c in o.ComponentList)
            {
                // The transform is already written under its own key above.
                if (c is Transform || !c.IsAlive) continue;
                var entry = new JsonObject { ["type"] = ComponentTypes.NameOf(c.GetType()), ["id"] = _ids[c] };
                if (c is Behaviour b) entry["enabled"] = b.Enabled;
                entry["fields"] = FieldCodec.WriteFields(c, this);
                components.Add(entry);
            }
            node["components"] = components;

            var children = new JsonArray();
            foreach (var child in o.Transform.ChildList) children.Add(WriteObject(child.SceneObject));
            node["children"] = children;
            return node;
        }

        JsonObject WriteTransform(Transform t) => new()
        {
            ["id"] = _ids[t],
            ["position"] = FieldCodec.Encode(t.LocalPosition, typeof(System.Numerics.Vector3), this),
            ["rotation"] = FieldCodec.Encode(t.LocalRotation, typeof(System.Numerics.Quaternion), this),
            ["scale"] = FieldCodec.Encode(t.LocalScale, typeof(System.Numerics.Vector3), this),
        };

        JsonObject WriteRect(RectTransform t) => new()
        {
            ["id"] = _ids[t],
            ["anchorMin"] = FieldCodec.Encode(t.AnchorMin, typeof(System.Numerics.Vector2), this),
            ["anchorMax"] = FieldCodec.Encode(t.AnchorMax, typeof(System.Numerics.Vector2), this),
            ["pivot"] = FieldCodec.Encode(t.Pivot, typeof(System.Numerics.Vector2), this),
            ["anchoredPosition"] = FieldCodec.Encode(t.AnchoredPosition, typeof(System.Numerics.Vector2), this),
            ["sizeDelta"] = FieldCodec.Encode(t.SizeDelta, typeof(System.Numerics.Vector2), this),
            ["localZ"] = FieldCodec.Encode(t.LocalZ, typeof(float), this),
            ["rotation"] = FieldCodec.Encode(t.LocalRotation, typeof(System.Numerics.Quaternion), this),
            ["scale"] = FieldCodec.Encode(t.LocalScale, typeof(System.Numerics.Vector3), this),
        };

        public JsonNode? Write(EngineObject target, Type declared)
        {
            // Checked first, so links within the trees stay local in both modes.
            if (_ids.TryGetValue(target, out var id)) return new JsonObject { ["ref"] = id };
            if (_outside is not null)
            {
                // Appended without looking for duplicates: a target referred to twice in an empty
                // list becomes ext 0 and ext 1.
                _outside.Add(target);
                return new JsonObject { ["ext"] = _outside.Count - 1 };
            }
            // Scene objects and components are not assets to be found by name, so the link is
            // dropped with a warning. A destroyed component inside the trees also lands here,
            // having no id.
            if (target is SceneObject or Component)
            {
                EngineLog.LogWarning($"Reference to '{target.Name}' outside the written objects is saved as null");
                return null;
            }
            return new JsonObject { ["asset"] = target.Name };
        }

        /// <summary>
        /// Only the encoding half of the codec interface applies to a writer.
        /// </summary>
        public EngineObject? Read(JsonObject node, Type declared) => throw new NotSupportedException();
    }
}
