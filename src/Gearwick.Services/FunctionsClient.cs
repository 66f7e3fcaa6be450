using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>A cloud function's answer: status 200 with the payload, or another status with the function's error text.</summary>
public sealed record FunctionResult(int StatusCode, string Payload, string FunctionError);

/// <summary>Cloud functions by name, for the signed-in user (installation credentials before anyone signs in). Thread-safe.</summary>
public sealed class FunctionsClient(ServiceConnection connection)
{
    /// <summary>Calls the function and waits for its answer on the calling thread; a service failure throws.</summary>
    public FunctionResult Invoke(string functionName, string payload) =>
        InvokeAsync(functionName, payload).ConfigureAwait(false).GetAwaiter().GetResult();

    public async Task<FunctionResult> InvokeAsync(string functionName, string payload, CancellationToken cancel = default)
    {
        var a = await connection.SendTextAsync("v1/functions/" + Uri.EscapeDataString(functionName), payload, cancel).ConfigureAwait(false);
        return new FunctionResult((int?)a["status"] ?? 0, (string?)a["payload"] ?? "", (string?)a["error"] ?? "");
    }

    public async Task<IReadOnlyList<string>> ListAsync(CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Get, "v1/functions", null, false, cancel).ConfigureAwait(false);
        return (a["functions"] as JsonArray ?? []).Select(n => (string?)n ?? "").ToList();
    }
}
