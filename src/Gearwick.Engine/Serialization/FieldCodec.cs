/*
 * Converts the saved fields of an object to JSON nodes and back. WriteFields encodes each field of
 * one object and ReadFieldsInto sets them again by name; for a nested plain object Encode walks
 * the fields itself, while Decode goes back through ReadFieldsInto. Links to engine objects are
 * left to the IReferenceCodec that the caller passes along. A depth count travels with the
 * recursion to bound it, and Decode turns a value it cannot read into the caller's fallback.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Gearwick.Engine;

/// <summary>How a saved engine-object reference is written and read back.</summary>
internal interface IReferenceCodec
{
    JsonNode? Write(EngineObject target, Type declared);
    /// <summary>
    /// May return null for a link that leads nowhere; DecodeStrict also drops a result that is not
    /// an instance of the declared type.
    /// </summary>
    EngineObject? Read(JsonObject node, Type declared);
}

/// <summary>
/// Turns field values into JSON and back, driven by the field's declared type: numbers, strings,
/// booleans, enums (by name), vectors, quaternions, colours and rectangles (as number arrays),
/// arrays and lists, engine-object references (through <see cref="IReferenceCodec"/>), and plain
/// classes or structs (as objects of their saved fields).
/// </summary>
internal static class FieldCodec
{
    /// <summary>
    /// From this depth on, Encode writes null for arrays, lists and plain objects, and DecodeStrict
    /// gives the fallback. This also ends a cycle, such as an object whose field points back to
    /// itself, which would otherwise recurse without end. Scalars, enums and engine references are
    /// handled before the test, so they pass at any depth.
    /// </summary>
    const int MaxDepth = 10;
    static readonly ConcurrentDictionary<Type, bool> Encodable = new();

    public static bool CanEncode(Type type) => Encodable.GetOrAdd(type, t => Check(t, new HashSet<Type>()));

    /// <summary>
    /// The order of the tests matters: an engine object must be accepted as a reference before the
    /// class rules see it, and a List must be unwrapped before generic types are refused.
    /// </summary>
    static bool Check(Type t, HashSet<Type> visiting)
    {
        if (IsScalar(t) || t.IsEnum || typeof(EngineObject).IsAssignableFrom(t)) return true;
        // Only one-dimensional arrays pass, because Encode writes a flat JSON array and
        // DecodeStrict allocates by a single length.
        if (t.IsArray) return t.GetArrayRank() == 1 && Check(t.GetElementType()!, visiting);
        if (IsList(t)) return Check(t.GetGenericArguments()[0], visiting);
        // An abstract plain class is saved with the run-time type of its value ("$type").
        if (t.IsClass && t.IsAbstract && !t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericType || t == typeof(object)
            || typeof(Delegate).IsAssignableFrom(t) || t == typeof(decimal) || t == typeof(IntPtr)) return false;
        // DecodeStrict creates instances through Activator.CreateInstance, which needs a public
        // parameterless constructor on a class; a struct can do without one.
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null) return false;
        if (!visiting.Add(t)) return true;
        return true;
    }

    /// <summary>
    /// Each type listed here needs its own case in Encode and its own branch in DecodeStrict;
    /// without them it would be treated as a plain object and saved field by field.
    /// </summary>
    static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(string) || t == typeof(char)
        || t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong)
        || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(float) || t == typeof(double)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Rect);

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Leaf values are picked by the run-time type of the value, arrays and lists by the declared
    /// type. A null list gives null and an empty one gives [], so the two stay distinct when read
    /// back.
    /// </summary>
    public static JsonNode? Encode(object? value, Type type, IReferenceCodec refs, int depth = 0)
    {
        if (value is null) return null;
        switch (value)
        {
            case bool b: return JsonValue.Create(b);
            case string s: return JsonValue.Create(s);
            case char c: return JsonValue.Create(c.ToString());
            case int i: return JsonValue.Create(i);
            case uint u: return JsonValue.Create(u);
            case long l: return JsonValue.Create(l);
            case ulong ul: return JsonValue.Create(ul);
            case short sh: return JsonValue.Create(sh);
            case ushort us: return JsonValue.Create(us);
            case byte by: return JsonValue.Create(by);
            case sbyte sb: return JsonValue.Create(sb);
            case float f: return Number(f);
            // JSON has no number for NaN or the infinities, so they are written as strings, which
            // ReadDouble parses back.
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString("R", CultureInfo.InvariantCulture));
            case Vector2 v: return Numbers(v.X, v.Y);
            case Vector3 v: return Numbers(v.X, v.Y, v.Z);
            case Vector4 v: return Numbers(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c: return Numbers(c.R, c.G, c.B, c.A);
            case Rect r: return Numbers(r.X, r.Y, r.Width, r.Height);
            // Gives the member name, "A, B" for combined flags, or digits such as "7" for a value
            // without a name; Enum.Parse reads all three forms.
            case Enum e: return JsonValue.Create(e.ToString());
            case EngineObject o: return EngineObject.Alive(o) ? refs.Write(o, type) : null;
        }
        if (depth >= MaxDepth) return null;
        if (type.IsArray || IsList(type))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var array = new JsonArray();
            foreach (var item in (IList)value) array.Add(Encode(item, elementType, refs, depth + 1));
            return array;
        }
        var obj = new JsonObject();
        // The type name is written only when the declared type does not tell it already: a Circle
        // held in a Shape field gets the key, a Circle in a Circle field does not. The fields
        // below come from the run-time type, so those of the derived class are saved too.
        if (value.GetType() != type) obj[TypeKey] = value.GetType().FullName;
        foreach (var f in SerializedFields.Of(value.GetType()))
            obj[f.Name] = Encode(f.GetValue(value), f.FieldType, refs, depth + 1);
        return obj;
    }

    /// <summary>The key naming the run-time type of a plain value saved where a base class is declared.</summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// The declared type is part of the key because the same name can be accepted for one field
    /// type and refused for another. Caching spares a search through the loaded assemblies for each
    /// value.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Type?> DerivedTypes = new();

    /// <summary>
    /// The saved run-time type, accepted only when it is a concrete plain class or struct deriving from
    /// the declared type: content cannot make the reader build anything else.
    /// </summary>
    static Type? SavedType(JsonNode node, Type declared)
    {
        if (node is not JsonObject o || o[TypeKey] is not JsonValue v || !v.TryGetValue<string>(out var name)) return declared;
        return DerivedTypes.GetOrAdd((declared, name), key =>
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                var t = assembly.GetType(key.Item2, throwOnError: false);
                if (t is null || t.IsAbstract || !key.Item1.IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) continue;
                // The caller creates the instance without arguments, so a class lacking a public
                // parameterless constructor cannot be used.
                if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null) continue;
                return t;
            }
            return null;
        });
    }

    /// <summary>Reads a value of <paramref name="type"/>; a value of the wrong shape gives <paramref name="fallback"/>.</summary>
    public static object? Decode(JsonNode? node, Type type, IReferenceCodec refs, object? fallback, int depth = 0)
    {
        // The exceptions caught here come from a wrong JSON kind, unparsable text, a number out of
        // range, an unknown enum name or a repeated key: 3000000000 for an int field gives the
        // fallback. Other exception types pass on to the caller.
        try { return DecodeStrict(node, type, refs, fallback, depth); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            return fallback;
        }
    }

    static object? DecodeStrict(JsonNode? node, Type type, IReferenceCodec refs, object? fallback, int depth)
    {
        // JSON null clears a reference type, but a value type has no null to hold and takes the
        // fallback.
        if (node is null) return type.IsValueType ? fallback : null;
        if (type == typeof(bool)) return node.GetValue<bool>();
        if (type == typeof(string)) return node.GetValue<string>();
        if (type == typeof(char)) { var s = node.GetValue<string>(); return s.Length > 0 ? s[0] : '\0'; }
        if (type == typeof(int)) return node.GetValue<int>();
        if (type == typeof(uint)) return node.GetValue<uint>();
        if (type == typeof(long)) return node.GetValue<long>();
        if (type == typeof(ulong)) return node.GetValue<ulong>();
        if (type == typeof(short)) return node.GetValue<short>();
        if (type == typeof(ushort)) return node.GetValue<ushort>();
        if (type == typeof(byte)) return node.GetValue<byte>();
        if (type == typeof(sbyte)) return node.GetValue<sbyte>();
        if (type == typeof(float)) return ReadFloat(node);
        if (type == typeof(double)) return ReadDouble(node);
        if (type == typeof(Vector2)) { var a = Floats(node, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) { var a = Floats(node, 3); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = Floats(node, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion)) { var a = Floats(node, 4); return new Quaternion(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Color)) { var a = Floats(node, 4); return new Color(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Rect)) { var a = Floats(node, 4); return new Rect(a[0], a[1], a[2], a[3]); }
        if (type.IsEnum)
        {
            // A number is accepted in place of a name and is not checked against the enum's
            // members.
            if (node is JsonValue v && v.TryGetValue<long>(out var number)) return Enum.ToObject(type, number);
            return Enum.Parse(type, node.GetValue<string>());
        }
        // This must come before the plain object branch, which would build a new instance instead
        // of finding the one referred to.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            var target = refs.Read(node.AsObject(), type);
            return target is not null && type.IsInstanceOfType(target) ? target : null;
        }
        if (depth >= MaxDepth) return fallback;
        if (type.IsArray || IsList(type))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = node.AsArray();
            // Items are decoded one by one, so an unreadable item does not lose the others: [1,
            // "x", 3] read as int[] gives 1, 0, 3.
            var elementDefault = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(Decode(items[i], elementType, refs, elementDefault, depth + 1), i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(Decode(item, elementType, refs, elementDefault, depth + 1));
            return list;
        }
        var concrete = SavedType(node, type);
        // An abstract declared type whose JSON names no run-time type ends here too, since it
        // cannot be instantiated.
        if (concrete is null || concrete.IsAbstract) return fallback;
        // For a struct field the fallback is a boxed copy of its present value, filled in place,
        // so fields missing from the JSON keep theirs: A = 1, B = 2 read with {"B": 5} gives A =
        // 1, B = 5.
        var result = fallback is not null && fallback.GetType() == concrete ? fallback : Activator.CreateInstance(concrete)!;
        ReadFieldsInto(result, node.AsObject(), refs, depth + 1);
        return result;
    }

    /// <summary>Sets the saved fields of <paramref name="target"/> that the JSON object names; others keep their values.</summary>
    public static void ReadFieldsInto(object target, JsonObject fields, IReferenceCodec refs, int depth = 0)
    {
        var type = target.GetType();
        foreach (var (name, value) in fields)
        {
            var field = SerializedFields.Find(type, name);
            if (field is null) continue;
            var current = field.GetValue(target);
            // Plain reference types are rebuilt, so instances never end up shared between copies.
            var fallback = field.FieldType.IsValueType ? current : null;
            // Structs need this write as well: GetValue returned a boxed copy, and changes made to
            // it do not reach the target by themselves.
            field.SetValue(target, Decode(value, field.FieldType, refs, fallback, depth));
        }
    }

    /// <summary>
    /// Fields start at depth 1 because the source object itself counts as depth 0.
    /// </summary>
    public static JsonObject WriteFields(object source, IReferenceCodec refs)
    {
        var obj = new JsonObject();
        foreach (var f in SerializedFields.Of(source.GetType()))
            obj[f.Name] = Encode(f.GetValue(source), f.FieldType, refs, 1);
        return obj;
    }

    static JsonNode Number(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString("R", CultureInfo.InvariantCulture));

    static JsonArray Numbers(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(Number(v));
        return a;
    }

    /// <summary>
    /// The string form is tried first for the non-finite values that Number writes; a quoted number
    /// such as "1.5" passes too.
    /// </summary>
    static float ReadFloat(JsonNode node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? float.Parse(s, CultureInfo.InvariantCulture) : node.GetValue<float>();

    static double ReadDouble(JsonNode node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? double.Parse(s, CultureInfo.InvariantCulture) : node.GetValue<double>();

    /// <summary>
    /// The count must match exactly: [1, 2] for a Vector3 throws, and Decode then returns the
    /// fallback for the whole vector instead of mixing old and new parts.
    /// </summary>
    static float[] Floats(JsonNode node, int count)
    {
        var a = node.AsArray();
        if (a.Count != count) throw new FormatException($"expected {count} numbers");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = ReadFloat(a[i]!);
        return r;
    }
}
