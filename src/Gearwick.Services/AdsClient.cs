using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>A load's answer: filled with an ad, or not with the network's error.</summary>
public sealed record AdFill(bool Filled, string AdId, string Network, string Error);

/// <summary>What one shown ad paid, and how long it plays (seconds).</summary>
public sealed record AdRevenue(string Network, double Revenue, string Precision, double Seconds);

/// <summary>The ad mediation service: start, loads and impressions. Thread-safe; continuations on pool threads.</summary>
public sealed class AdsClient(ServiceConnection connection)
{
    public Task InitAsync(string sdkKey, CancellationToken cancel = default) =>
        connection.SendAsync(HttpMethod.Post, "v1/ads/init", new JsonObject { ["sdkKey"] = sdkKey }, false, cancel);

    public async Task<AdFill> LoadAsync(string format, string unitId, CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Post, "v1/ads/load", new JsonObject { ["format"] = format, ["unitId"] = unitId }, false, cancel)
            .ConfigureAwait(false);
        return new AdFill((bool?)a["filled"] ?? false, (string?)a["adId"] ?? "", (string?)a["network"] ?? "", (string?)a["error"] ?? "");
    }

    public async Task<AdRevenue> ImpressionAsync(string format, string unitId, string adId, CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Post, "v1/ads/impressions",
            new JsonObject { ["format"] = format, ["unitId"] = unitId, ["adId"] = adId }, false, cancel).ConfigureAwait(false);
        return new AdRevenue((string?)a["network"] ?? "", (double?)a["revenue"] ?? 0, (string?)a["precision"] ?? "", (double?)a["seconds"] ?? 0);
    }
}
