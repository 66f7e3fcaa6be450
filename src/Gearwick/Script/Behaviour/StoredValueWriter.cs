/*
 * Flattens named values into four typed lists that StoredValueReader later consumes in the same
 * order. StoreValues calls Write once per non-null value and then copies the lists into the saved
 * arrays; Write puts down the name and type code, and Payload appends the data to the list that
 * fits its type.
 */
using System.Numerics;
using Gearwick.Engine;

/// <summary>Appends inspector values to the four parallel lists a bound component saves.</summary>
sealed class StoredValueWriter
{
    public readonly List<EngineObject?> Objects = new();
    public readonly List<float> Singles = new();
    public readonly List<string?> Strings = new();
    public readonly List<int> Ints = new();

    public void Write(string key, object value)
    {
        Strings.Add(key);
        var type = value.GetType();
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            var array = (Array)value;
            // The array header is marker, element code, length. A string array holding "a" and
            // null under the name "n" gives Ints 1111, 2, 2 and Strings n, a, null.
            Ints.Add(LuaBehaviour.SupportArrayIndex);
            int code = LuaBehaviour.CodeOf(elementType);
            Ints.Add(code);
            if (code is LuaBehaviour.SupportEnumIndex or LuaBehaviour.SupportObjectIndex) Strings.Add(elementType.FullName);
            Ints.Add(array.Length);
            foreach (var element in array) Payload(elementType, element);
            return;
        }
        int valueCode = LuaBehaviour.CodeOf(type);
        Ints.Add(valueCode);
        if (valueCode == LuaBehaviour.SupportEnumIndex) Strings.Add(type.FullName);
        Payload(type, value);
    }

    void Payload(Type type, object? value)
    {
        if (type.IsEnum)
        {
            // Convert.ToInt32 raises OverflowException for an enum value outside the int range;
            // StoreValues then ends before it replaces any saved array.
            Ints.Add(value is null ? 0 : Convert.ToInt32(value));
            return;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // A null element still takes a slot, which keeps the reader's object cursor in step.
            Objects.Add(value as EngineObject);
            return;
        }
        switch (value)
        {
            case float f: Singles.Add(f); break;
            case bool b: Ints.Add(b ? 1 : 0); break;
            case string s: Strings.Add(s); break;
            case Vector2 v: Singles.AddRange([v.X, v.Y]); break;
            case Vector3 v: Singles.AddRange([v.X, v.Y, v.Z]); break;
            case Vector4 v: Singles.AddRange([v.X, v.Y, v.Z, v.W]); break;
            case Color c: Singles.AddRange([c.R, c.G, c.B, c.A]); break;
            case Rect r: Singles.AddRange([r.X, r.Y, r.Width, r.Height]); break;
            case Bounds b:
                var size = b.Size;
                Singles.AddRange([b.Center.X, size.X, b.Center.Y, size.Y, b.Center.Z, size.Z]);
                break;
            // A null has no runtime type, so the declared element type decides that a string slot
            // is due.
            case null when type == typeof(string): Strings.Add(null); break;
        }
    }
}
