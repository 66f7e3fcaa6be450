using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>A signed-in account: its id, name and the provider ids linked to it ("google.com", ...).</summary>
public sealed record ServiceUser(string UserId, string DisplayName, IReadOnlyList<string> Providers)
{
    /// <summary>The sign-in service's own provider id, as the account reports it.</summary>
    public string ProviderId => "firebase";

    internal static ServiceUser From(JsonNode? user) => new(
        (string?)user?["uid"] ?? "",
        (string?)user?["displayName"] ?? "",
        (user?["providers"] as JsonArray ?? []).Select(p => (string?)p ?? "").ToList());
}

/// <summary>An identity provider's credential: "facebook.com", "google.com" or "apple.com", its token and (Apple) the raw nonce.</summary>
public sealed record Credential(string Provider, string IdToken, string RawNonce = "")
{
    /// <summary>Never the token itself: credentials are secrets.</summary>
    public override string ToString() => Provider + " credential (" + IdToken.Length + " characters)";
}

/// <summary>
/// The sign-in service: anonymous sign-in, sign-in and linking with a provider credential, the
/// current user and deletion. The current user, its token and refresh token are kept in a session
/// file (readable by the user only) so the next start finds them; an expired token is renewed by the
/// connection. Thread-safe; continuations on pool threads.
/// </summary>
public sealed class AuthClient
{
    readonly ServiceConnection _connection;
    readonly string? _sessionFile;
    readonly object _gate = new();
    ServiceUser? _user;

    public AuthClient(ServiceConnection connection, string? sessionFile)
    {
        _connection = connection;
        _sessionFile = sessionFile;
        Restore();
    }

    public ServiceUser? CurrentUser
    {
        get { lock (_gate) return _user; }
    }

    public async Task<ServiceUser> SignInAnonymouslyAsync(CancellationToken cancel = default) =>
        Adopt(await _connection.SendAnonymousAsync(HttpMethod.Post, "v1/auth/anonymous", null, cancel).ConfigureAwait(false));

    public async Task<ServiceUser> SignInWithCredentialAsync(Credential credential, CancellationToken cancel = default) =>
        Adopt(await _connection.SendAnonymousAsync(HttpMethod.Post, "v1/auth/credential", Body(credential), cancel).ConfigureAwait(false));

    /// <summary>Links the credential to the current user; the user keeps its id.</summary>
    public async Task<ServiceUser> LinkWithCredentialAsync(Credential credential, CancellationToken cancel = default)
    {
        var answer = await _connection.SendAsync(HttpMethod.Post, "v1/auth/link", Body(credential), asUser: true, cancel).ConfigureAwait(false);
        var user = ServiceUser.From(answer["user"]);
        lock (_gate) _user = user;
        Save();
        return user;
    }

    public async Task DeleteUserAsync(CancellationToken cancel = default)
    {
        await _connection.SendAsync(HttpMethod.Delete, "v1/auth/me", null, asUser: true, cancel).ConfigureAwait(false);
        SignOut();
    }

    public void SignOut()
    {
        lock (_gate) _user = null;
        _connection.UserToken = null;
        _connection.UserRefreshToken = null;
        Save();
    }

    static JsonObject Body(Credential c) => new() { ["provider"] = c.Provider, ["idToken"] = c.IdToken, ["rawNonce"] = c.RawNonce };

    ServiceUser Adopt(JsonObject answer)
    {
        var user = ServiceUser.From(answer["user"]);
        lock (_gate) _user = user;
        _connection.UserToken = (string?)answer["token"];
        _connection.UserRefreshToken = (string?)answer["refreshToken"];
        Save();
        return user;
    }

    void Restore()
    {
        if (_sessionFile is null || !File.Exists(_sessionFile)) return;
        try
        {
            var saved = JsonNode.Parse(File.ReadAllText(_sessionFile));
            if ((string?)saved?["token"] is not { Length: > 0 } token) return;
            _user = ServiceUser.From(saved["user"]);
            _connection.UserToken = token;
            // A file from before tokens were renewed holds only the token, which the host then takes as the refresh token.
            _connection.UserRefreshToken = (string?)saved["refreshToken"] ?? token;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            // An unreadable session file means nobody is signed in.
        }
    }

    void Save()
    {
        if (_sessionFile is null) return;
        JsonObject state;
        lock (_gate)
        {
            state = _user is null ? new JsonObject() : new JsonObject
            {
                ["token"] = _connection.UserToken,
                ["refreshToken"] = _connection.UserRefreshToken,
                ["user"] = new JsonObject { ["uid"] = _user.UserId, ["displayName"] = _user.DisplayName, ["providers"] = new JsonArray(_user.Providers.Select(p => (JsonNode?)p).ToArray()) },
            };
        }
        Directory.CreateDirectory(Path.GetDirectoryName(_sessionFile)!);
        PrivateFile.WriteAllText(_sessionFile, state.ToJsonString());
    }
}

/// <summary>The answer of an identity provider's sign-in dialog.</summary>
public sealed record IdentityResult(string Outcome, string IdToken, string RawNonce, string Error)
{
    public const string Succeed = "succeed";
    public const string Canceled = "canceled";
    public const string Failed = "failed";
}

/// <summary>The three identity providers' sign-in ("facebook", "google", "apple"). Thread-safe.</summary>
public sealed class IdentityProviderClient(ServiceConnection connection)
{
    public async Task<IdentityResult> SignInAsync(string provider, CancellationToken cancel = default)
    {
        var a = await connection.SendAsync(HttpMethod.Post, "v1/idp/" + Uri.EscapeDataString(provider) + "/signin", null, asUser: false, cancel).ConfigureAwait(false);
        return new IdentityResult((string?)a["outcome"] ?? IdentityResult.Failed, (string?)a["idToken"] ?? "", (string?)a["rawNonce"] ?? "", (string?)a["error"] ?? "");
    }
}
