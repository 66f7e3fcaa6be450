using System.Text;

namespace Gearwick.Lua.Modules.Pb;

/// <summary>An enum type: names to numbers and back (for aliases the first name declared wins).</summary>
internal sealed class PbEnumType
{
    readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, byte[]> _byNumber = new();

    public PbEnumType(string fullName, IEnumerable<(string Name, int Number)> values)
    {
        FullName = fullName;
        BaseName = PbNames.BaseName(fullName);
        foreach (var (name, number) in values)
        {
            if (FirstName is null) { FirstName = Encoding.UTF8.GetBytes(name); FirstNumber = number; }
            _byName.TryAdd(name, number);
            _byNumber.TryAdd(number, Encoding.UTF8.GetBytes(name));
        }
    }

    public string FullName { get; }
    public string BaseName { get; }

    /// <summary>The first value declared: the default of a field without an explicit one.</summary>
    public byte[]? FirstName { get; }
    public int FirstNumber { get; }

    public bool TryGetNumber(string name, out int number) => _byName.TryGetValue(name, out number);

    public bool TryGetNumber(ReadOnlySpan<byte> utf8Name, out int number)
    {
        var lookup = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> chars = utf8Name.Length <= 256 ? stackalloc char[utf8Name.Length] : new char[utf8Name.Length];
        int n = Encoding.UTF8.GetChars(utf8Name, chars);
        return lookup.TryGetValue(chars[..n], out number);
    }

    public byte[]? NameUtf8(int number) => _byNumber.GetValueOrDefault(number);
}
