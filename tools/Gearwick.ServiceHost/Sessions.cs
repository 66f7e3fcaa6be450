using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>Who asks: a signed-in user (uid) or an installation without an account.</summary>
public sealed record Session(string Owner, bool IsUser)
{
    /// <summary>The user id; only for user sessions.</summary>
    public string Uid => IsUser ? Owner : throw new InvalidOperationException("not a user session");
}

/// <summary>
/// Reads the bearer token of a request and answers who holds it. Tokens are stored as digests only.
/// Handlers that take only the context also take the request's CancellationToken: a lambda of the
/// context alone would bind as a plain request delegate, and its result would never be written.
/// Request threads.
/// </summary>
public static class Sessions
{
    public const string InstallPrefix = "install:";

    public static Session? Find(ServiceHost host, HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        if (header is null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = header["Bearer ".Length..].Trim();
        if (token.Length == 0) return null;
        var row = host.Database.Query("SELECT uid, kind FROM sessions WHERE token_hash = $h", ("$h", ServiceDatabase.Digest(token))).FirstOrDefault();
        if (row is null) return null;
        return new Session((string)row[0]!, (string)row[1]! == "user");
    }

    /// <summary>A new token for the owner; only its digest is kept.</summary>
    public static string Issue(ServiceHost host, string owner, bool isUser)
    {
        string token = ServiceDatabase.NewSecret();
        host.Database.Execute("INSERT INTO sessions (token_hash, uid, kind) VALUES ($h, $u, $k)",
            ("$h", ServiceDatabase.Digest(token)), ("$u", owner), ("$k", isUser ? "user" : "install"));
        return token;
    }

    public static IResult Error(int status, string message) =>
        Results.Json(new JsonObject { ["error"] = message }, statusCode: status);

    public static IResult Unauthorized() => Error(401, "UNAUTHENTICATED: a valid token is required");

    public static IResult NeedsUser() => Error(401, "UNAUTHENTICATED: sign in first");

    /// <summary>Runs the handler for any session (user or installation).</summary>
    public static async Task<IResult> Any(ServiceHost host, HttpContext context, Func<Session, Task<IResult>> handler)
    {
        var session = Find(host, context);
        return session is null ? Unauthorized() : await handler(session);
    }

    /// <summary>Runs the handler only for a signed-in user.</summary>
    public static async Task<IResult> User(ServiceHost host, HttpContext context, Func<Session, Task<IResult>> handler)
    {
        var session = Find(host, context);
        if (session is null) return Unauthorized();
        return session.IsUser ? await handler(session) : NeedsUser();
    }

    public static async Task<JsonObject> Body(HttpContext context)
    {
        try
        {
            return await JsonNode.ParseAsync(context.Request.Body) as JsonObject ?? new JsonObject();
        }
        catch (System.Text.Json.JsonException)
        {
            return new JsonObject();
        }
    }
}
