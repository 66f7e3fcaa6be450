using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gearwick.ServiceHost;

/// <summary>
/// The service host's settings, read once at start from a JSON file (missing keys keep the defaults
/// below). Immutable after start; any request thread may read it.
/// </summary>
public sealed class HostSettings
{
    /// <summary>Key that the admin endpoints (scripted outcomes, event reads) require in "X-Admin-Key"; empty switches them off.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>How long a sign-in or installation token lives, in seconds; its refresh token gets a new one.</summary>
    public long SessionSeconds { get; set; } = 3600;

    /// <summary>How long an identity provider's token may wait before it is used (once), in seconds.</summary>
    public long IdTokenSeconds { get; set; } = 600;

    /// <summary>Document collections that every signed-in client may read, with what each may write there.</summary>
    public List<SharedRule> Shared { get; set; } =
    [
        new() { Collection = "ranks_v2", Mode = SharedMode.Entries },
        new() { Collection = "global", IdPrefix = "blacklist", Mode = SharedMode.Flags },
        new() { Collection = "global", IdPrefix = "rank_v2", Mode = SharedMode.Counter },
        new() { Collection = "ranks", Mode = SharedMode.Public },
    ];

    /// <summary>The product catalogue, as the store lists it.</summary>
    public List<Product> Products { get; set; } =
    [
        new() { Id = "gems_small", Type = "consumable", Title = "Handful of gems", Description = "50 gems", Price = "$0.99" },
        new() { Id = "gems_large", Type = "consumable", Title = "Chest of gems", Description = "600 gems", Price = "$9.99" },
        new() { Id = "remove_ads", Type = "nonconsumable", Title = "No ads", Description = "Removes banner and interstitial ads", Price = "$2.99" },
    ];

    /// <summary>What the attribution service answers as the install's conversion data.</summary>
    public Dictionary<string, string?> ConversionData { get; set; } = new()
    {
        ["af_status"] = "Organic",
        ["media_source"] = "organic",
        ["install_time"] = "2026-01-01 00:00:00",
    };

    /// <summary>The ad network named in fills, and the revenue (USD) of one shown ad per format.</summary>
    public string AdNetwork { get; set; } = "GearwickAds";
    public Dictionary<string, double> AdRevenue { get; set; } = new() { ["rewarded"] = 0.004, ["interstitial"] = 0.002, ["banner"] = 0.0005 };

    /// <summary>How long a rewarded or interstitial ad plays before it can be closed, in seconds.</summary>
    public double AdShowSeconds { get; set; } = 2.5;

    public static HostSettings Load(string? path)
    {
        if (path is null || !File.Exists(path)) return new HostSettings();
        return JsonSerializer.Deserialize<HostSettings>(File.ReadAllText(path), Json) ?? new HostSettings();
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };
}

/// <summary>What a client may write in a shared collection (reads are open to every signed-in client).</summary>
public enum SharedMode
{
    /// <summary>One map "data" of player id to entry: create only when absent, update only "data.{own uid}".</summary>
    Entries,
    /// <summary>
    /// Group counters: created only when absent with integer "data.rank" and "data.count" (0 when
    /// given); each update raises "count" by one in the newest group, or "rank" by one with "count" 1.
    /// </summary>
    Counter,
    /// <summary>Everyone reads; a client writes only the document named by its own uid.</summary>
    Public,
    /// <summary>As <see cref="Entries"/>, but a client only sets its own entry while it has none; changing one needs the admin key.</summary>
    Flags,
}

/// <summary>A shared collection, or the documents of a collection whose id starts with <see cref="IdPrefix"/>.</summary>
public sealed class SharedRule
{
    public string Collection { get; set; } = "";
    public string IdPrefix { get; set; } = "";
    public SharedMode Mode { get; set; }

    public bool Matches(string collection, string id) =>
        collection == Collection && id.StartsWith(IdPrefix, StringComparison.Ordinal);
}

/// <summary>One product of the catalogue.</summary>
public sealed class Product
{
    public string Id { get; set; } = "";
    public string Type { get; set; } = "consumable";
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
    public string Price { get; set; } = "";
}
