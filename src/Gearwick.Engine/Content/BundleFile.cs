using System.Text;

namespace Gearwick.Engine;

/// <summary>One asset of a bundle file: its lower-case name, type tag, payload place and metadata JSON.</summary>
public sealed record BundleEntry(string Name, string TypeTag, long Offset, long Length, string MetadataJson);

/// <summary>
/// The bundle container, little-endian:
/// magic "GWAB", uint32 version (1), uint32 entry count, then per entry: name (uint16 byte count + UTF-8,
/// lower case), type tag (uint8 byte count + ASCII), int64 payload offset from the start of the file,
/// int64 payload length, metadata (int32 byte count + UTF-8 JSON, 0 for none); then the payloads.
/// </summary>
public static class BundleFile
{
    public static ReadOnlySpan<byte> Magic => "GWAB"u8;
    public const uint Version = 1;

    /// <summary>Writes a bundle of (entry name, type tag, metadata JSON or null, payload) items.</summary>
    public static void Write(Stream output, IEnumerable<(string Name, string TypeTag, string? MetadataJson, byte[] Payload)> assets)
    {
        var items = assets.Select(a => (Name: a.Name.ToLowerInvariant(), a.TypeTag, Meta: a.MetadataJson ?? "", a.Payload)).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var i in items)
        {
            if (!seen.Add(i.Name)) throw new ArgumentException("duplicate asset name " + i.Name);
            if (Encoding.UTF8.GetByteCount(i.Name) > ushort.MaxValue) throw new ArgumentException("asset name too long: " + i.Name);
            if (i.TypeTag.Length is 0 or > 255 || i.TypeTag.Any(c => c > 127)) throw new ArgumentException("bad type tag " + i.TypeTag);
        }

        long headerSize = 12 + items.Sum(i => 2L + Encoding.UTF8.GetByteCount(i.Name) + 1 + i.TypeTag.Length + 8 + 8 + 4 + Encoding.UTF8.GetByteCount(i.Meta));
        using var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write((uint)items.Count);
        long offset = headerSize;
        foreach (var i in items)
        {
            var name = Encoding.UTF8.GetBytes(i.Name);
            w.Write((ushort)name.Length); w.Write(name);
            w.Write((byte)i.TypeTag.Length); w.Write(Encoding.ASCII.GetBytes(i.TypeTag));
            w.Write(offset);
            w.Write((long)i.Payload.Length);
            var meta = Encoding.UTF8.GetBytes(i.Meta);
            w.Write(meta.Length); w.Write(meta);
            offset += i.Payload.Length;
        }
        foreach (var i in items) w.Write(i.Payload);
        w.Flush();
    }

    /// <summary>Reads and checks the index. Throws <see cref="InvalidDataException"/> on anything malformed.</summary>
    public static List<BundleEntry> ReadIndex(Stream input)
    {
        long fileLength = input.Length;
        using var r = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        try
        {
            Span<byte> magic = stackalloc byte[4];
            r.BaseStream.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic)) throw new InvalidDataException("not a bundle file");
            uint version = r.ReadUInt32();
            if (version != Version) throw new InvalidDataException("unsupported bundle version " + version);
            uint count = r.ReadUInt32();
            // Every entry takes at least 23 bytes of index.
            if (count > (fileLength - 12) / 23) throw new InvalidDataException("entry count " + count + " does not fit the file");

            var entries = new List<BundleEntry>((int)count);
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (uint i = 0; i < count; i++)
            {
                string name = Encoding.UTF8.GetString(r.ReadBytes(r.ReadUInt16()));
                string tag = Encoding.ASCII.GetString(r.ReadBytes(r.ReadByte()));
                long offset = r.ReadInt64();
                long length = r.ReadInt64();
                int metaLength = r.ReadInt32();
                if (metaLength < 0 || metaLength > fileLength) throw new InvalidDataException("bad metadata length");
                string meta = Encoding.UTF8.GetString(r.ReadBytes(metaLength));
                if (offset < 0 || length < 0 || offset > fileLength || length > fileLength - offset)
                    throw new InvalidDataException("entry " + name + " lies outside the file");
                if (tag.Length == 0) throw new InvalidDataException("entry " + name + " has no type");
                if (!names.Add(name)) throw new InvalidDataException("duplicate entry " + name);
                entries.Add(new BundleEntry(name, tag, offset, length, meta));
            }
            return entries;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("bundle index is cut short");
        }
    }
}
