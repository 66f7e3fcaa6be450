using System.Numerics;
using Gearwick.Engine;

public partial class LuaBehaviour
{
    public const int SupportObjectIndex = 998;
    public const int SupportEnumIndex = 999;
    public const int SupportArrayIndex = 1111;

    public const string ArrayName = "Array";
    public const string NumberName = "Number";
    public const string StringName = "String";
    public const string BooleanName = "Boolean";
    public const string ArrayMark = "[]";
    public const string StyleName = "style";
    public const string MinName = "min";
    public const string MaxName = "max";

    internal const string LoadValuesError = "Error Loading Values in ";

    static readonly Type[] s_SupportTypes =
    [
        typeof(float), typeof(bool), typeof(string), typeof(Vector2), typeof(Vector3), typeof(Vector4),
        typeof(Color), typeof(Rect), typeof(Bounds),
    ];

    /// <summary>The value types with a code of their own; the code is the position here.</summary>
    public static Type[] SupportTypes => s_SupportTypes;

    // The designer's values, saved with the object; released right after binding.
    [SerializeField] EngineObject?[]? storedObjects;
    [SerializeField] float[]? storedSingle;
    [SerializeField] string?[]? storedStrings;
    [SerializeField] int[]? storedIndex;

    public EngineObject?[]? StoredObjects => storedObjects;

    public string?[]? StoredStrings => storedStrings;

    /// <summary>The inspector values by name: reading decodes the saved arrays, writing encodes into them.</summary>
    public Dictionary<string, object?> valueMap
    {
        get
        {
            try { return LoadValues(); }
            catch (Exception)
            {
                // Whatever is wrong with the saved data, the object still binds, with no values.
                EngineLog.LogError(LoadValuesError + luaFileName);
                return new Dictionary<string, object?>();
            }
        }
        set => StoreValues(value);
    }

    /// <summary>Encodes the map's non-null values into the four saved arrays, replacing them.</summary>
    public void StoreValues(Dictionary<string, object?>? map)
    {
        var writer = new StoredValueWriter();
        if (map is not null)
        {
            foreach (var (key, value) in map)
            {
                if (value is null) continue;
                writer.Write(key, value);
            }
        }
        storedObjects = [.. writer.Objects];
        storedSingle = [.. writer.Singles];
        storedStrings = [.. writer.Strings];
        storedIndex = [.. writer.Ints];
    }

    /// <summary>Decodes the four saved arrays; throws <see cref="InvalidDataException"/> on an entry it cannot read.</summary>
    public Dictionary<string, object?> LoadValues()
    {
        var map = new Dictionary<string, object?>();
        if (storedStrings is null || storedStrings.Length == 0) return map;
        var reader = new StoredValueReader(storedObjects, storedSingle, storedStrings, storedIndex);
        while (!reader.AtEnd)
        {
            var (key, value) = reader.ReadEntry();
            map[key] = value;
        }
        return map;
    }

    internal static int CodeOf(Type type)
    {
        if (type.IsEnum) return SupportEnumIndex;
        if (typeof(EngineObject).IsAssignableFrom(type)) return SupportObjectIndex;
        return Array.IndexOf(s_SupportTypes, type);
    }
}
