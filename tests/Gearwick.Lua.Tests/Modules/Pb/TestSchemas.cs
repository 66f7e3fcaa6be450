/*
 * Builds the descriptors that pb loads in the tests, without needing a .proto file or protoc.
 * Proto3 and Proto2 each assemble one file from small helpers that create a field or adjust it,
 * and Set serializes any number of such files into the bytes that pb.load takes. Tests rely on the
 * exact numbers, names, order and defaults here, so a change to a field or type also changes what
 * they expect.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Google.Protobuf.Reflection.FieldDescriptorProto.Types;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Gearwick.Lua.Tests.Modules.Pb;

/// <summary>Descriptor sets built in code: one proto3 file with every kind of field, one proto2 file with defaults.</summary>
internal static class TestSchemas
{
    static FieldDescriptorProto F(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
    {
        var f = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
        // The generated setter throws on null, so scalar fields leave TypeName unset.
        if (typeName != null) f.TypeName = typeName;
        return f;
    }

    /// <summary>
    /// On the wire a map is a repeated message with the key as field 1 and the value as field 2.
    /// The MapEntry option is what tells it apart from an ordinary nested message, and the map
    /// field itself must be repeated and name this type.
    /// </summary>
    static DescriptorProto MapEntry(string name, FieldDescriptorProto key, FieldDescriptorProto value) => new()
    {
        Name = name,
        Field = { key, value },
        Options = new MessageOptions { MapEntry = true },
    };

    /// <summary>package test (proto3).</summary>
    public static FileDescriptorProto Proto3()
    {
        // Numbers from 16 up need a two-byte tag, so both tag sizes occur. Repeated scalars are
        // packed by default in proto3, and unpacked opts out. The indexes given to WithOneof and
        // Proto3Optional point into OneofDecl: text and obj share choice at 0, and maybe has
        // _maybe at 1.
        var all = new DescriptorProto
        {
            Name = "All",
            Field =
            {
                F("i32", 1, Type.Int32), F("i64", 2, Type.Int64), F("u32", 3, Type.Uint32), F("u64", 4, Type.Uint64),
                F("s32", 5, Type.Sint32), F("s64", 6, Type.Sint64), F("f32", 7, Type.Fixed32), F("f64", 8, Type.Fixed64),
                F("sf32", 9, Type.Sfixed32), F("sf64", 10, Type.Sfixed64), F("fl", 11, Type.Float), F("db", 12, Type.Double),
                F("b", 13, Type.Bool), F("str", 14, Type.String), F("by", 15, Type.Bytes),
                F("color", 16, Type.Enum, typeName: ".test.Color"),
                F("inner", 17, Type.Message, typeName: ".test.Inner"),
                F("packed", 18, Type.Int32, Label.Repeated),
                WithOptions(F("unpacked", 19, Type.Int32, Label.Repeated), new FieldOptions { Packed = false }),
                F("items", 20, Type.Message, Label.Repeated, ".test.Inner"),
                F("counts", 21, Type.Message, Label.Repeated, ".test.All.CountsEntry"),
                F("by_id", 22, Type.Message, Label.Repeated, ".test.All.ByIdEntry"),
                WithOneof(F("text", 23, Type.String), 0),
                WithOneof(F("obj", 24, Type.Message, typeName: ".test.Inner"), 0),
                F("tags", 25, Type.String, Label.Repeated),
                F("colors", 26, Type.Enum, Label.Repeated, ".test.Color"),
                Proto3Optional(F("maybe", 27, Type.Int32), 1),
                F("doubles", 28, Type.Double, Label.Repeated),
            },
            OneofDecl = { new OneofDescriptorProto { Name = "choice" }, new OneofDescriptorProto { Name = "_maybe" } },
            NestedType =
            {
                MapEntry("CountsEntry", F("key", 1, Type.String), F("value", 2, Type.Int32)),
                MapEntry("ByIdEntry", F("key", 1, Type.Int32), F("value", 2, Type.Message, typeName: ".test.Inner")),
            },
        };
        var inner = new DescriptorProto { Name = "Inner", Field = { F("id", 1, Type.Int32), F("name", 2, Type.String) } };
        // Proto3 requires the first enum value to be 0, and an unset color reads as that value,
        // RED.
        var color = new EnumDescriptorProto
        {
            Name = "Color",
            Value =
            {
                new EnumValueDescriptorProto { Name = "RED", Number = 0 },
                new EnumValueDescriptorProto { Name = "GREEN", Number = 1 },
                new EnumValueDescriptorProto { Name = "BLUE", Number = 2 },
            },
        };
        return new FileDescriptorProto
        {
            Name = "test.proto",
            Package = "test",
            Syntax = "proto3",
            MessageType = { all, inner },
            EnumType = { color },
        };
    }

    /// <summary>package legacy (proto2), with declared defaults.</summary>
    public static FileDescriptorProto Proto2()
    {
        // Defaults are held as text whatever the field type. Bytes use C-style escapes, so raw
        // stands for four bytes: the letter a, 1, 2 and a newline. mode2 and child name their
        // types without package or leading dot, so the reader has to resolve them from the scope
        // of Old. Repeated fields are unpacked in proto2 unless asked otherwise, which is why
        // packed sets the option and plain does not.
        var old = new DescriptorProto
        {
            Name = "Old",
            Field =
            {
                WithDefault(F("a", 1, Type.Int32), "42"),
                WithDefault(F("s", 2, Type.String), "hi"),
                WithDefault(F("mode", 3, Type.Enum, typeName: ".legacy.Mode"), "FAST"),
                F("mode2", 4, Type.Enum, typeName: "Mode"),
                WithDefault(F("flag", 5, Type.Bool), "true"),
                WithDefault(F("d", 6, Type.Double), "-inf"),
                WithDefault(F("raw", 7, Type.Bytes), "a\\001\\x02\\n"),
                F("req", 8, Type.Int32, Label.Required),
                WithOptions(F("packed", 9, Type.Int32, Label.Repeated), new FieldOptions { Packed = true }),
                F("plain", 10, Type.Int32, Label.Repeated),
                WithDefault(F("big", 11, Type.Int64), "9007199254740993"),
                F("child", 12, Type.Message, typeName: "Old"),
                F("zero", 13, Type.Int32),
            },
        };
        // Mode has no value 0, so a field without a declared default must fall back to the first
        // value, SLOW = 1, and not to zero.
        var mode = new EnumDescriptorProto
        {
            Name = "Mode",
            Value =
            {
                new EnumValueDescriptorProto { Name = "SLOW", Number = 1 },
                new EnumValueDescriptorProto { Name = "FAST", Number = 2 },
            },
        };
        // Leaving Syntax unset marks the file as proto2.
        return new FileDescriptorProto { Name = "legacy.proto", Package = "legacy", MessageType = { old }, EnumType = { mode } };
    }

    /// <summary>
    /// The order of the arguments is the order of the files in the set.
    /// </summary>
    public static byte[] Set(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files);
        return set.ToByteArray();
    }

    /// <summary>
    /// These helpers change the field they are given and return the same instance, so they can wrap
    /// a call to F inside an initializer.
    /// </summary>
    static FieldDescriptorProto WithOptions(FieldDescriptorProto f, FieldOptions o) { f.Options = o; return f; }
    static FieldDescriptorProto WithOneof(FieldDescriptorProto f, int index) { f.OneofIndex = index; return f; }
    static FieldDescriptorProto WithDefault(FieldDescriptorProto f, string text) { f.DefaultValue = text; return f; }
    /// <summary>
    /// An optional proto3 scalar needs both the flag and a oneof of its own, which must be declared
    /// after the real ones.
    /// </summary>
    static FieldDescriptorProto Proto3Optional(FieldDescriptorProto f, int index) { f.OneofIndex = index; f.Proto3Optional = true; return f; }
}
