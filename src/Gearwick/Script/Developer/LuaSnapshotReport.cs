using System.Globalization;
using System.Text;

/// <summary>What a heap snapshot found: every object with the places referring to it.</summary>
public sealed class LuaSnapshotReport
{
    public sealed record Entry(string Kind, long Address, List<(long Referrer, string Description)> Referrers);

    public List<Entry> Entries { get; } = [];

    /// <summary>How many objects were found.</summary>
    public int Count { get; init; }

    /// <summary>One line per object (address, then "referrer:description\n" for each reference), then "count = N".</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var e in Entries)
        {
            var sb = new StringBuilder();
            sb.Append(e.Address.ToString(CultureInfo.InvariantCulture)).Append(" : ");
            foreach (var (referrer, description) in e.Referrers)
                sb.Append(referrer.ToString(CultureInfo.InvariantCulture)).Append(':').Append(description).Append('\n');
            yield return sb.ToString();
        }
        yield return "count = " + Count.ToString(CultureInfo.InvariantCulture);
    }
}
