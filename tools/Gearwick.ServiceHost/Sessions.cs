using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>Who asks: a signed-in user (uid) or an installation without an account.</summary>
public sealed record Session(string Owner, bool IsUser)
{
    /// <summary>The user id; only for user sessions.</summary>
    public string Uid => IsUser ? Owner : throw new InvalidOperationException("not a user session");
}

/// <summary>A token and the refresh token that renews it; the token ends after ExpiresIn seconds.</summary>
public sealed record Grant(string Token, string RefreshToken, long ExpiresIn)
{
    /// <summary>The grant as the answer that hands it out.</summary>
    public JsonObject ToAnswer() => new() { ["token"] = Token, ["refreshToken"] = RefreshToken, ["expiresIn"] = ExpiresIn };
}

/// <summary>
/// Reads the bearer token of a request and answers who holds it. Tokens are stored as digests only;
/// a token lives for the settings' session time, and its refresh token (kept until the account goes)
/// gets the holder a new one. Handlers that take only the context also take the request's
/// CancellationToken: a lambda of the context alone would bind as a plain request delegate, and its
/// result would never be written. Request threads.
/// </summary>
public static class Sessions
{
    public const string InstallPrefix = "install:";

    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static Session? Find(ServiceHost host, HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        // The scheme is case-insensitive (RFC 9110); the token is not.
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..].Trim();
        if (token.Length == 0) return null;
        var row = host.Database.Query("SELECT uid, kind FROM sessions WHERE token_hash = $h AND expires > $now",
            ("$h", ServiceDatabase.Digest(token)), ("$now", Now)).FirstOrDefault();
        if (row is null) return null;
        return new Session((string)row[0]!, (string)row[1]! == "user");
    }

    /// <summary>A new token and refresh token for the owner; only their digests are kept.</summary>
    public static Grant Issue(ServiceHost host, string owner, bool isUser)
    {
        string refresh = ServiceDatabase.NewSecret();
        host.Database.Execute("INSERT INTO refresh_tokens (token_hash, uid, kind) VALUES ($h, $u, $k)",
            ("$h", ServiceDatabase.Digest(refresh)), ("$u", owner), ("$k", isUser ? "user" : "install"));
        return Renew(host, refresh)!;
    }

    /// <summary>A new token for the holder of the refresh token; null for a refresh token the host does not know.</summary>
    public static Grant? Renew(ServiceHost host, string refreshToken)
    {
        var row = host.Database.Query("SELECT uid, kind FROM refresh_tokens WHERE token_hash = $h", ("$h", ServiceDatabase.Digest(refreshToken))).FirstOrDefault();
        if (row is null) return null;
        string token = ServiceDatabase.NewSecret();
        long life = host.Settings.SessionSeconds;
        host.Database.Execute("DELETE FROM sessions WHERE expires <= $now", ("$now", Now));
        host.Database.Execute("INSERT INTO sessions (token_hash, uid, kind, expires) VALUES ($h, $u, $k, $e)",
            ("$h", ServiceDatabase.Digest(token)), ("$u", row[0]), ("$k", row[1]), ("$e", Now + life));
        return new Grant(token, refreshToken, life);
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
}
