/*
 * Holds the protobuf schema that the pb module works from. Load parses a binary descriptor set,
 * turns its messages and enums into PbMessageType and PbEnumType objects, and stores them by
 * dotted full name. Load, Remove and Clear all end in Relink, which points each message field at
 * its target type again and recomputes its default. The links are therefore only as fresh as the
 * last Relink, and a new method that changes _types must call it too. Both Find overloads read the
 * same dictionary and return null for an unknown name.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>
/// The message and enum types loaded from binary descriptor sets, by full name. Field references to
/// other types are resolved after every change, so files may be loaded in any order.
/// </summary>
internal sealed class PbRegistry
{
    /// <summary>
    /// Each key starts with a dot and each value is a PbMessageType or a PbEnumType. The ordinal
    /// comparer also supports the span lookup that Find uses.
    /// </summary>
    readonly Dictionary<string, object> _types = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _types.Keys;

    public IEnumerable<PbMessageType> Messages => _types.Values.OfType<PbMessageType>();

    public object? Find(string name) => _types.GetValueOrDefault(PbNames.Normalize(name));

    /// <summary>Looks a name up from its UTF-8 bytes without allocating (the leading dot is optional).</summary>
    public object? Find(ReadOnlySpan<byte> utf8Name)
    {
        // Caps the stack buffer below at 1025 chars; longer names take the allocating path.
        if (utf8Name.Length > 1024) return Find(System.Text.Encoding.UTF8.GetString(utf8Name));
        // UTF-8 never decodes to more chars than it has bytes, so the length plus one for the dot
        // is enough.
        Span<char> chars = stackalloc char[utf8Name.Length + 1];
        chars[0] = '.';
        int n = System.Text.Encoding.UTF8.GetChars(utf8Name, chars[1..]);
        var name = chars[..(n + 1)];
        // Input ".a.B" sits in the buffer as "..a.B", so the added dot is cut off; "a.B" keeps it
        // and becomes ".a.B".
        if (n > 0 && name[1] == '.') name = name[1..];
        return _types.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>Adds every type of a binary descriptor set. Returns null on success, else why it failed (nothing is added then).</summary>
    public string? Load(ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        }
        catch (InvalidProtocolBufferException ex)
        {
            return "invalid descriptor set: " + ex.Message;
        }

        var added = new List<object>();
        foreach (var file in set.File)
        {
            bool proto3 = file.Syntax == "proto3";
            string scope = file.Package.Length == 0 ? "" : "." + file.Package;
            foreach (var message in file.MessageType) AddMessage(message, scope, proto3, added);
            foreach (var e in file.EnumType) added.Add(MakeEnum(e, scope));
        }

        // A type whose name is already present replaces the old one, so a set can be loaded again.
        foreach (var type in added)
            _types[type is PbMessageType m ? m.FullName : ((PbEnumType)type).FullName] = type;
        Relink();
        return null;
    }

    public bool Remove(string name)
    {
        if (!_types.Remove(PbNames.Normalize(name))) return false;
        Relink();
        return true;
    }

    public void Clear()
    {
        _types.Clear();
        Relink();
    }

    /// <summary>
    /// Clears both links before resolving, so a field whose target is gone ends up with null links
    /// instead of a stale type.
    /// </summary>
    void Relink()
    {
        foreach (var message in Messages)
        {
            foreach (var field in message.Fields)
            {
                field.Message = null;
                field.Enum = null;
                if (field.TypeName != null)
                {
                    var target = Resolve(field.TypeName, message.FullName);
                    field.Message = target as PbMessageType;
                    field.Enum = target as PbEnumType;
                }
                // Comes after the links are set, because the default is computed from the field as
                // it now stands.
                field.Default = PbDefaults.For(field);
            }
        }
    }

    /// <summary>Full names (leading dot) are looked up as they are; relative ones from the innermost scope outwards.</summary>
    object? Resolve(string typeName, string scope)
    {
        if (typeName.StartsWith('.')) return _types.GetValueOrDefault(typeName);
        while (true)
        {
            // With typeName "C" and scope ".a.B" this tries ".a.B.C", then ".a.C", then ".C", and
            // then gives up with null.
            if (_types.TryGetValue(PbNames.Join(scope, typeName), out var found)) return found;
            if (scope.Length == 0) return null;
            int dot = scope.LastIndexOf('.');
            scope = dot <= 0 ? "" : scope[..dot];
        }
    }

    /// <summary>
    /// Recurses with the message's own full name as the scope, so a nested B in ".a.A" is stored as
    /// ".a.A.B".
    /// </summary>
    static void AddMessage(DescriptorProto proto, string scope, bool proto3, List<object> added)
    {
        string fullName = PbNames.Join(scope, proto.Name);
        var fields = new List<PbField>(proto.Field.Count);
        foreach (var f in proto.Field) fields.Add(MakeField(f, proto3));
        var oneofs = proto.OneofDecl.Select(o => o.Name).ToArray();
        added.Add(new PbMessageType(fullName, proto.Options?.MapEntry == true, fields, oneofs));

        foreach (var nested in proto.NestedType) AddMessage(nested, fullName, proto3, added);
        foreach (var e in proto.EnumType) added.Add(MakeEnum(e, fullName));
    }

    static PbField MakeField(FieldDescriptorProto f, bool proto3)
    {
        // A cast by number, so the values of PbFieldType must match those of the descriptor's type
        // enum.
        var type = (PbFieldType)(int)f.Type;
        bool repeated = f.Label == FieldDescriptorProto.Types.Label.Repeated;
        bool packable = repeated && PbFieldTypes.IsPackable(type);
        // An explicit packed option wins either way; without one, proto3 packs and other syntaxes
        // do not.
        bool packed = packable && (f.Options is { HasPacked: true } o ? o.Packed : proto3);
        // Repeated fields have no presence. Singular proto3 scalars have it only inside a oneof or
        // when marked optional.
        bool presence = !repeated && (!proto3 || type is PbFieldType.Message or PbFieldType.Group || f.HasOneofIndex || f.Proto3Optional);
        // A proto3 optional field is wrapped by protoc in a oneof of its own, so its index is
        // dropped and reported as -1 like that of a plain field.
        return new PbField(f.Name, f.Number, type)
        {
            IsRepeated = repeated,
            IsRequired = f.Label == FieldDescriptorProto.Types.Label.Required,
            IsPacked = packed,
            HasPresence = presence,
            IsProto3Optional = f.Proto3Optional,
            OneofIndex = f.HasOneofIndex && !f.Proto3Optional ? f.OneofIndex : -1,
            TypeName = f.HasTypeName ? f.TypeName : null,
            DefaultText = f.HasDefaultValue ? f.DefaultValue : null,
        };
    }

    static PbEnumType MakeEnum(EnumDescriptorProto proto, string scope) =>
        new(PbNames.Join(scope, proto.Name), proto.Value.Select(v => (v.Name, v.Number)));
}
