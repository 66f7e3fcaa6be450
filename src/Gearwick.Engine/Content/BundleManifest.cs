using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>
/// Which bundles each bundle needs. The packer stores it as the asset "manifest" of the bundle file
/// "bundle" beside the other bundles; its JSON is {"bundles": {"ui.ab": ["common.ab"], ...}}.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    public const string BundleFileName = "bundle";
    public const string AssetName = "manifest";

    readonly Dictionary<string, string[]> _direct;

    public BundleManifest(string name, IEnumerable<KeyValuePair<string, string[]>> directDependencies) : base(name)
    {
        _direct = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var (bundle, deps) in directDependencies) _direct[bundle] = deps.ToArray();
    }

    public string[] GetAllBundles() => _direct.Keys.ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        _direct.TryGetValue(bundleName, out var d) ? d.ToArray() : Array.Empty<string>();

    /// <summary>
    /// Every bundle the bundle needs, directly or through others, once each, without itself. A bundle's
    /// own needs come before it, so opening in list order opens the deepest first.
    /// </summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var visited = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { bundleName };
        void Visit(string name)
        {
            foreach (var dep in GetDirectDependencies(name))
            {
                if (string.IsNullOrEmpty(dep) || !visited.Add(dep)) continue;
                Visit(dep);
                result.Add(dep);
            }
        }
        Visit(bundleName);
        return result.ToArray();
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("bundles");
            foreach (var (bundle, deps) in _direct.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(bundle);
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the manifest JSON; throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> when it is malformed.</summary>
    public static BundleManifest FromJson(string name, byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("manifest has no \"bundles\" object");
        var direct = new List<KeyValuePair<string, string[]>>();
        foreach (var p in bundles.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException("dependencies of " + p.Name + " are not a list");
            direct.Add(new(p.Name, p.Value.EnumerateArray().Select(e => e.GetString() ?? "").ToArray()));
        }
        return new BundleManifest(name, direct);
    }
}
