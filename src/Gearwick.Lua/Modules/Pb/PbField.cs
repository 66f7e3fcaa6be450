using System.Text;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>One field of a message type, with what encoding and decoding need precomputed.</summary>
internal sealed class PbField
{
    public PbField(string name, int number, PbFieldType type)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Number = number;
        Type = type;
        WireType = PbFieldTypes.WireTypeOf(type);
        Tag = ((uint)number << 3) | (uint)WireType;
        LengthTag = ((uint)number << 3) | (uint)Pb.WireType.LengthDelimited;
    }

    public string Name { get; }
    public byte[] NameUtf8 { get; }
    public int Number { get; }
    public PbFieldType Type { get; }
    public WireType WireType { get; }

    /// <summary>The tag of one unpacked value.</summary>
    public uint Tag { get; }

    /// <summary>The tag of a packed run of values.</summary>
    public uint LengthTag { get; }

    /// <summary>Position in the owner's <see cref="PbMessageType.Fields"/> (number order).</summary>
    public int Index { get; set; }

    public bool IsRepeated { get; init; }
    public bool IsRequired { get; init; }

    /// <summary>Repeated numeric values are written as one length-delimited run.</summary>
    public bool IsPacked { get; init; }

    /// <summary>False for implicit presence (proto3 plain scalars): a zero value is not written.</summary>
    public bool HasPresence { get; init; }

    /// <summary>A proto3 field declared "optional": it tracks presence like a one-member oneof.</summary>
    public bool IsProto3Optional { get; init; }

    /// <summary>
    /// Whether decoded tables show the default for this field when it is absent. Oneof members and
    /// proto3 "optional" fields do not, so that scripts can tell by nil which one is set.
    /// </summary>
    public bool DefaultShowsThrough => Default != null && OneofIndex < 0 && !IsProto3Optional;

    /// <summary>Index into the owner's oneof names, or -1.</summary>
    public int OneofIndex { get; init; } = -1;

    /// <summary>Full name (leading dot) of the message or enum type, for those fields.</summary>
    public string? TypeName { get; init; }

    /// <summary>The default text as descriptor files hold it (proto2 [default = ...]).</summary>
    public string? DefaultText { get; init; }

    // Resolved after every load or clear; null while the referenced type is not loaded.
    public PbMessageType? Message { get; set; }
    public PbEnumType? Enum { get; set; }

    /// <summary>The default as a Lua value: double, bool or byte[] (string, bytes, enum name, big 64-bit number), or null.</summary>
    public object? Default { get; set; }

    public bool IsMap => IsRepeated && Message is { IsMapEntry: true };

    public string Label => IsRequired ? "required" : !IsRepeated ? "optional" : IsPacked ? "packed" : "repeated";

    /// <summary>The type name a script sees: the scalar name, or the full name of the message or enum.</summary>
    public string TypeDisplayName => TypeName ?? PbFieldTypes.ScalarName(Type);
}
