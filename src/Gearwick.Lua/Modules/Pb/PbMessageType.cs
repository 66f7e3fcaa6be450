namespace Gearwick.Lua.Modules.Pb;

/// <summary>A message type: its fields in number order and the lookups decoding and scripts need.</summary>
internal sealed class PbMessageType
{
    const int MaxDenseNumber = 1024;

    readonly PbField?[]? _dense;
    readonly Dictionary<int, PbField>? _sparse;
    readonly Dictionary<string, PbField> _byName = new(StringComparer.Ordinal);

    public PbMessageType(string fullName, bool isMapEntry, IReadOnlyList<PbField> declared, IReadOnlyList<string> oneofs)
    {
        FullName = fullName;
        BaseName = PbNames.BaseName(fullName);
        IsMapEntry = isMapEntry;
        Declared = declared;
        Oneofs = oneofs;
        Fields = declared.OrderBy(f => f.Number).ToArray();
        for (int i = 0; i < Fields.Length; i++) Fields[i].Index = i;
        foreach (var f in declared) _byName.TryAdd(f.Name, f);

        int max = Fields.Length == 0 ? 0 : Fields[^1].Number;
        if (max <= MaxDenseNumber)
        {
            _dense = new PbField?[max + 1];
            foreach (var f in Fields) _dense[f.Number] ??= f;
        }
        else
        {
            _sparse = new Dictionary<int, PbField>();
            foreach (var f in Fields) _sparse.TryAdd(f.Number, f);
        }

        var members = new List<PbField>[oneofs.Count];
        for (int i = 0; i < members.Length; i++) members[i] = new List<PbField>();
        foreach (var f in declared)
            if (f.OneofIndex >= 0 && f.OneofIndex < members.Length) members[f.OneofIndex].Add(f);
        OneofMembers = members.Select(m => m.ToArray()).ToArray();
    }

    public string FullName { get; }
    public string BaseName { get; }
    public bool IsMapEntry { get; }

    /// <summary>Fields in field-number order, the order they are written in.</summary>
    public PbField[] Fields { get; }

    /// <summary>Fields in the order the descriptor declares them.</summary>
    public IReadOnlyList<PbField> Declared { get; }

    public IReadOnlyList<string> Oneofs { get; }
    public PbField[][] OneofMembers { get; }

    /// <summary>Registry reference of the Lua metatable that supplies defaults to decoded tables (0 = not made yet).</summary>
    public int MetatableRef { get; set; }

    /// <summary>Registry reference of a Lua array of the field names in <see cref="Fields"/> order (0 = not made yet).</summary>
    public int NamesRef { get; set; }

    /// <summary>
    /// The addresses of the interned name strings held by the names array, to field index. Lua keeps one
    /// copy of each string, so a table key with a field's name has exactly that address. Valid while
    /// <see cref="NamesRef"/> keeps the array alive.
    /// </summary>
    public Dictionary<IntPtr, int>? NameAddresses { get; set; }

    public PbField? FieldByNumber(int number)
    {
        if (_dense != null) return (uint)number < (uint)_dense.Length ? _dense[number] : null;
        return _sparse!.GetValueOrDefault(number);
    }

    public PbField? FieldByName(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The key and value fields of a map entry type (numbers 1 and 2).</summary>
    public PbField? MapKey => FieldByNumber(1);
    public PbField? MapValue => FieldByNumber(2);
}
