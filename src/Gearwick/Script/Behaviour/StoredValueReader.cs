/*
 * Turns the four flat arrays a LuaBehaviour saves back into named values, mirroring
 * StoredValueWriter. LoadValues builds one reader and calls ReadEntry until AtEnd; ReadEntry takes
 * a name and a type code, and the code decides which further slots are consumed, directly or
 * through ReadArray and ReadValue. The cursors only move forward, so the order of reads must match
 * the order of writes, or later entries decode from the wrong slots.
 */
using System.Numerics;
using Gearwick.Engine;

/// <summary>
/// Reads inspector values back from the four saved arrays, with one cursor per array. An entry it
/// cannot read (an unknown code, arrays shorter than their codes promise, an array element type that
/// no longer resolves) throws <see cref="InvalidDataException"/>; nothing is read past an array's end.
/// </summary>
sealed class StoredValueReader
{
    readonly EngineObject?[] _objects;
    readonly float[] _singles;
    readonly string?[] _strings;
    readonly int[] _ints;
    int _object, _single, _string, _int;

    public StoredValueReader(EngineObject?[]? objects, float[]? singles, string?[] strings, int[]? ints)
    {
        _objects = objects ?? [];
        _singles = singles ?? [];
        _strings = strings;
        _ints = ints ?? [];
    }

    /// <summary>
    /// The string array decides the end because an entry starts with its name, while a bool, for
    /// example, adds nothing to the float or object arrays.
    /// </summary>
    public bool AtEnd => _string >= _strings.Length;

    public (string Key, object? Value) ReadEntry()
    {
        string key = NextString() ?? throw new InvalidDataException("an entry without a name");
        int code = NextInt();
        switch (code)
        {
            case LuaBehaviour.SupportObjectIndex:
                return (key, NextObject());
            case LuaBehaviour.SupportEnumIndex:
                {
                    var type = LuaBehaviour.GetTypeInternal(NextString());
                    // Read before the type is checked, so the cursor passes the value even when
                    // the type is null and the next entry starts on its own code.
                    int raw = NextInt();
                    // A stored enumeration whose type is gone reads as nothing; its payload is skipped.
                    return (key, type is { IsEnum: true } ? Enum.ToObject(type, raw) : null);
                }
            case LuaBehaviour.SupportArrayIndex:
                return (key, ReadArray());
            default:
                return (key, ReadValue(SupportType(code)));
        }
    }

    Array ReadArray()
    {
        int elementCode = NextInt();
        // The object and enum codes name only a family, so the concrete type comes from the next
        // string. An unresolved name throws here, unlike for a single enum, since the array cannot
        // be created without a type.
        Type elementType = elementCode is LuaBehaviour.SupportObjectIndex or LuaBehaviour.SupportEnumIndex
            ? LuaBehaviour.GetTypeInternal(NextString()) ?? throw new InvalidDataException("an array element type that does not resolve")
            : SupportType(elementCode);
        int count = NextInt();
        if (count < 0) throw new InvalidDataException("a negative array length");
        var array = Array.CreateInstance(elementType, count);
        for (int i = 0; i < count; i++) array.SetValue(ReadValue(elementType), i);
        return array;
    }

    /// <summary>
    /// Also rejects -1, which CodeOf gives for a type it does not know.
    /// </summary>
    static Type SupportType(int code) =>
        code >= 0 && code < LuaBehaviour.SupportTypes.Length
            ? LuaBehaviour.SupportTypes[code]
            : throw new InvalidDataException("an unsupported value code " + code);

    object? ReadValue(Type type)
    {
        if (type == typeof(float)) return NextSingle();
        if (type == typeof(bool)) return NextInt() != 0;
        if (type == typeof(string)) return NextString();
        if (type == typeof(Vector2)) return new Vector2(NextSingle(), NextSingle());
        if (type == typeof(Vector3)) return new Vector3(NextSingle(), NextSingle(), NextSingle());
        if (type == typeof(Vector4)) return new Vector4(NextSingle(), NextSingle(), NextSingle(), NextSingle());
        if (type == typeof(Color)) return new Color(NextSingle(), NextSingle(), NextSingle(), NextSingle());
        if (type == typeof(Rect)) return new Rect(NextSingle(), NextSingle(), NextSingle(), NextSingle());
        if (type == typeof(Bounds))
        {
            // Center and size are interleaved by axis: center (1, 2, 3) with size (4, 5, 6) is
            // stored as 1, 4, 2, 5, 3, 6. The declarators run left to right, so their order is the
            // storage order.
            float cx = NextSingle(), sx = NextSingle(), cy = NextSingle(), sy = NextSingle(), cz = NextSingle(), sz = NextSingle();
            return new Bounds(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz));
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            var obj = NextObject();
            // Makes a mismatch surface as InvalidDataException instead of the cast error
            // Array.SetValue would raise; null passes.
            if (obj is not null && !type.IsInstanceOfType(obj)) throw new InvalidDataException("a stored object of another type");
            return obj;
        }
        if (type.IsEnum) return Enum.ToObject(type, NextInt());
        return null;
    }

    float NextSingle() => _single < _singles.Length ? _singles[_single++] : throw Short("float");
    int NextInt() => _int < _ints.Length ? _ints[_int++] : throw Short("int");
    string? NextString() => _string < _strings.Length ? _strings[_string++] : throw Short("string");
    EngineObject? NextObject()
    {
        if (_object >= _objects.Length) throw Short("object");
        // The cursor moves before the liveness test, so a destroyed or missing object still uses
        // up its slot and reads as null.
        var obj = _objects[_object++];
        return EngineObject.Alive(obj) ? obj : null;
    }

    static InvalidDataException Short(string kind) => new("the saved " + kind + " values end early");
}
