using Microsoft.Data.Sqlite;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// Sign-in: installation tokens, anonymous users, the three identity providers (whose outcome a test
/// scripts under "idp.{provider}": "success[:subject]", "canceled" or "error:{text}"; without a
/// subject, the provider's one account on this host, the same at every sign-in), sign-in and linking
/// with a provider credential (each id token used once, before it expires), token renewal, the current
/// user and its deletion with its documents, purchases and streams ("auth.delete": "error:{text}").
/// Request threads.
/// </summary>
public static class AuthService
{
    public const string AlreadyLinked = "This credential is already associated with a different user account.";
    public const string NeedsRecentLogin = "This operation is sensitive and requires recent authentication.";

    static readonly Dictionary<string, string> ProviderIds = new()
    {
        ["facebook"] = "facebook.com",
        ["google"] = "google.com",
        ["apple"] = "apple.com",
    };

    public static void Map(WebApplication app, ServiceHost host)
    {
        app.MapPost("/v1/auth/install", () =>
            Results.Json(Sessions.Issue(host, Sessions.InstallPrefix + ServiceDatabase.NewId(20), isUser: false).ToAnswer()));

        app.MapPost("/v1/auth/refresh", (HttpContext context, CancellationToken cancel) => RequestBody.With(context, body =>
        {
            var grant = FieldPaths.Text(body, "refreshToken") is { } refresh ? Sessions.Renew(host, refresh) : null;
            return grant is null ? Sessions.Error(401, "UNAUTHENTICATED: the refresh token is not valid") : Results.Json(grant.ToAnswer());
        }));

        app.MapPost("/v1/auth/anonymous", () =>
        {
            string uid = ServiceDatabase.NewId();
            host.Database.Execute("INSERT INTO users (uid, display_name, created) VALUES ($u, $n, $t)",
                ("$u", uid), ("$n", "Guest-" + uid[..4]), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            return SignedIn(host, uid);
        });

        app.MapPost("/v1/idp/{provider}/signin", (string provider, HttpContext context) => Sessions.Any(host, context, _ =>
            Task.FromResult(IssueProviderToken(host, provider))));

        app.MapPost("/v1/auth/credential", (HttpContext context, CancellationToken cancel) => RequestBody.With(context, body =>
        {
            var (subject, providerId, error) = CheckCredential(host, body);
            if (error != null) return error;
            // One transaction: two sign-ins of one new identity at once make one account, not a clash.
            string uid = host.Database.InTransaction(tx =>
            {
                if (LinkedUser(host, tx, providerId!, subject!) is { } linked) return linked;
                string created = ServiceDatabase.NewId();
                host.Database.Execute(tx, "INSERT INTO users (uid, display_name, created) VALUES ($u, $n, $t)",
                    ("$u", created), ("$n", providerId + " player"), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
                host.Database.Execute(tx, "INSERT INTO links (provider, subject, uid) VALUES ($p, $s, $u)", ("$p", providerId), ("$s", subject), ("$u", created));
                return created;
            });
            return SignedIn(host, uid);
        }));

        app.MapPost("/v1/auth/link", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session => RequestBody.With(context, body =>
        {
            var (subject, providerId, error) = CheckCredential(host, body);
            if (error != null) return error;
            // The checks and the link in one transaction, so two links at once cannot both pass the checks.
            var refused = host.Database.InTransaction(tx =>
            {
                string? owner = LinkedUser(host, tx, providerId!, subject!);
                if (owner != null && owner != session.Uid) return Sessions.Error(409, AlreadyLinked);
                if (Providers(host, tx, session.Uid).Contains(providerId!)) return Sessions.Error(409, "User has already been linked to the given provider.");
                host.Database.Execute(tx, "INSERT INTO links (provider, subject, uid) VALUES ($p, $s, $u)", ("$p", providerId), ("$s", subject), ("$u", session.Uid));
                return null;
            });
            return refused ?? Results.Json(new JsonObject { ["user"] = User(host, session.Uid) });
        })));

        app.MapGet("/v1/auth/me", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session =>
            Task.FromResult(Results.Json(new JsonObject { ["user"] = User(host, session.Uid) }))));

        app.MapDelete("/v1/auth/me", (HttpContext context, CancellationToken cancel) => Sessions.User(host, context, session =>
        {
            string? scripted = host.Database.Scripted("auth.delete");
            if (scripted != null && scripted.StartsWith("error:", StringComparison.Ordinal))
                return Task.FromResult(Sessions.Error(403, scripted["error:".Length..]));
            DeleteAccount(host, session.Uid);
            return Task.FromResult(Results.Json(new JsonObject { ["deleted"] = true }));
        }));
    }

    /// <summary>
    /// The account and everything that is its own: its documents (named by its uid or carrying it in
    /// "uid"; the shared ones stay), purchases, links and tokens; then its open streams end.
    /// </summary>
    static void DeleteAccount(ServiceHost host, string uid)
    {
        var rules = new DocumentRules(host.Settings);
        var changed = new List<(string Collection, string Id)>();
        host.Database.InTransaction(tx =>
        {
            foreach (var row in host.Database.Query(tx, "SELECT collection, id FROM documents WHERE " + DocumentRules.OwnedSql, ("$u", uid)))
            {
                string collection = (string)row[0]!, id = (string)row[1]!;
                if (rules.IsCommon(collection, id)) continue;
                host.Database.Execute(tx, "DELETE FROM documents WHERE collection = $c AND id = $i", ("$c", collection), ("$i", id));
                changed.Add((collection, id));
            }
            foreach (string table in new[] { "users", "links", "sessions", "refresh_tokens", "purchases" })
                host.Database.Execute(tx, "DELETE FROM " + table + " WHERE uid = $u", ("$u", uid));
            return true;
        });
        foreach (var (collection, id) in changed) host.Feed.Changed(collection, id);
        host.Feed.EndFor(uid);
    }

    static IResult SignedIn(ServiceHost host, string uid)
    {
        var answer = Sessions.Issue(host, uid, isUser: true).ToAnswer();
        answer["user"] = User(host, uid);
        return Results.Json(answer);
    }

    /// <summary>The identity provider's answer to a sign-in dialog, as scripted.</summary>
    static IResult IssueProviderToken(ServiceHost host, string provider)
    {
        if (!ProviderIds.ContainsKey(provider)) return Sessions.Error(404, "unknown identity provider " + provider);
        string script = host.Database.Scripted("idp." + provider) ?? "success";
        if (script == "canceled") return Results.Json(new JsonObject { ["outcome"] = "canceled" });
        if (script.StartsWith("error:", StringComparison.Ordinal))
            return Results.Json(new JsonObject { ["outcome"] = "failed", ["error"] = script["error:".Length..] });
        string subject = script.StartsWith("success:", StringComparison.Ordinal) ? script["success:".Length..] : HostAccount(host, ProviderIds[provider]);
        string token = provider + "." + ServiceDatabase.NewSecret(24);
        string nonce = provider == "apple" ? ServiceDatabase.NewSecret(16) : "";
        long expires = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + host.Settings.IdTokenSeconds;
        host.Database.Execute("INSERT INTO idp_tokens (token_hash, provider, subject, nonce_hash, expires) VALUES ($h, $p, $s, $n, $e)",
            ("$h", ServiceDatabase.Digest(token)), ("$p", ProviderIds[provider]), ("$s", subject), ("$n", nonce.Length == 0 ? "" : ServiceDatabase.Digest(nonce)),
            ("$e", expires));
        return Results.Json(new JsonObject { ["outcome"] = "succeed", ["idToken"] = token, ["rawNonce"] = nonce });
    }

    /// <summary>The provider's account of this host's player: made at the first sign-in, the same ever after.</summary>
    static string HostAccount(ServiceHost host, string providerId)
    {
        host.Database.Execute("INSERT OR IGNORE INTO idp_accounts (provider, subject) VALUES ($p, $s)", ("$p", providerId), ("$s", ServiceDatabase.NewId(16)));
        return (string)host.Database.Query("SELECT subject FROM idp_accounts WHERE provider = $p", ("$p", providerId))[0][0]!;
    }

    /// <summary>
    /// The subject and provider of a credential the host issued; the Apple one must come with its raw
    /// nonce. The id token is spent by this check, whatever its outcome, and is refused once expired.
    /// </summary>
    static (string? Subject, string? ProviderId, IResult? Error) CheckCredential(ServiceHost host, JsonObject body)
    {
        string provider = FieldPaths.Text(body, "provider") ?? "";
        string token = FieldPaths.Text(body, "idToken") ?? "";
        string nonce = FieldPaths.Text(body, "rawNonce") ?? "";
        var row = host.Database.Query("DELETE FROM idp_tokens WHERE token_hash = $h RETURNING provider, subject, nonce_hash, expires",
            ("$h", ServiceDatabase.Digest(token))).FirstOrDefault();
        if (row is null || (string)row[0]! != provider || (long)row[3]! <= DateTimeOffset.UtcNow.ToUnixTimeSeconds())
            return (null, null, Sessions.Error(400, "The supplied auth credential is malformed or has expired."));
        string nonceHash = (string)row[2]!;
        if (nonceHash.Length > 0 && nonceHash != ServiceDatabase.Digest(nonce))
            return (null, null, Sessions.Error(400, "The nonce does not match the identity token."));
        return ((string)row[1]!, provider, null);
    }

    static string? LinkedUser(ServiceHost host, SqliteTransaction tx, string providerId, string subject) =>
        host.Database.Query(tx, "SELECT uid FROM links WHERE provider = $p AND subject = $s", ("$p", providerId), ("$s", subject)).FirstOrDefault()?[0] as string;

    static List<string> Providers(ServiceHost host, SqliteTransaction? tx, string uid) =>
        host.Database.Query(tx, "SELECT provider FROM links WHERE uid = $u ORDER BY rowid", ("$u", uid)).Select(r => (string)r[0]!).ToList();

    static JsonObject User(ServiceHost host, string uid)
    {
        var name = host.Database.Query("SELECT display_name FROM users WHERE uid = $u", ("$u", uid)).FirstOrDefault()?[0] as string ?? "";
        var providers = new JsonArray();
        foreach (string p in Providers(host, null, uid)) providers.Add(p);
        return new JsonObject { ["uid"] = uid, ["displayName"] = name, ["providers"] = providers };
    }
}
