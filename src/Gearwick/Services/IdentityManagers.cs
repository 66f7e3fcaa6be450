using Gearwick.Engine;
using Gearwick.Services;

public delegate void GoogleLoginResultDelegate(bool isSuccess, string idOrError);
public delegate void GoogleLoginDelegate(GoogleLoginResultDelegate loginResultDelegate);
public delegate void AppleLoginResultDelegate(bool isSuccess, string idOrError, string rawNonce);
public delegate void AppleLoginDelegate(AppleLoginResultDelegate loginResultDelegate);

/// <summary>What the Facebook SDK's login reports: logged in or not, cancelled, an error text, and the access token.</summary>
public sealed record FacebookLoginResult(bool IsLoggedIn, bool Cancelled, string Error, string AccessToken);

/// <summary>
/// The Facebook SDK on this machine: the identity provider "facebook" of the service host. Its
/// callbacks arrive on the main thread, as the phone SDK's do.
/// </summary>
public static class FacebookSdk
{
    public static bool IsInitialized { get; private set; }

    public static string AccessToken { get; private set; } = "";

    public static void Init(Action onInitComplete) => ServiceTasks.Start(() => ServiceHub.Clients.Connection.EnsureInstallAsync()).OnMain(t =>
    {
        IsInitialized = !t.IsFaulted && !t.IsCanceled;
        onInitComplete();
    });

    public static void ActivateApp() => ServiceEventSinks.Send(ServiceEventSinks.Analytics, "fb_mobile_activate_app", []);

    public static void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback) =>
        ServiceTasks.Start(() => ServiceHub.Clients.Identity.SignInAsync("facebook")).OnMain(task =>
        {
            FacebookLoginResult result;
            if (task.IsFaulted) result = new FacebookLoginResult(false, false, ServiceTasks.Inner(task), "");
            else if (task.Result.Outcome == IdentityResult.Canceled) result = new FacebookLoginResult(false, true, "", "");
            else if (task.Result.Outcome == IdentityResult.Failed) result = new FacebookLoginResult(false, false, task.Result.Error, "");
            else
            {
                AccessToken = task.Result.IdToken;
                result = new FacebookLoginResult(true, false, "", AccessToken);
            }
            callback(result);
        });

    internal static void Reset()
    {
        IsInitialized = false;
        AccessToken = "";
    }
}

/// <summary>
/// The Facebook wrapper: SDK start, login for Lua ("facebook_logined") and login for the sign-in
/// service. Find-only singleton; main thread.
/// </summary>
public class FacebookManager : QVSDKLibrary.MonoSingleton<FacebookManager>
{
    static readonly string[] ReadPermissions = ["public_profile", "email"];

    public SDKEvent facebookEvent = new();

    public void Init()
    {
        if (FacebookSdk.IsInitialized)
        {
            OnInited();
            return;
        }
        FacebookSdk.Init(() =>
        {
            if (FacebookSdk.IsInitialized) OnInited();
            else EngineLog.Log("[FacebookManager] Init Facebook failed");
        });
    }

    public void OnInited()
    {
        FacebookSdk.ActivateApp();
        facebookEvent.Invoke(EventName.FACEBOOK_INITED, "", "");
    }

    public void Login() => FacebookSdk.LogInWithReadPermissions(ReadPermissions, AuthCallback);

    public void LoginByFirebase(Action<FacebookLoginResult> firebaseCallback) => FacebookSdk.LogInWithReadPermissions(ReadPermissions, firebaseCallback);

    public void AuthCallback(FacebookLoginResult result)
    {
        string cancelled = result.Cancelled ? "True" : "False";
        if (result.IsLoggedIn)
        {
            EngineLog.Log("[FacebookManager] AuthCallback logged in with Cancelled = " + cancelled);
            facebookEvent.Invoke(EventName.FACEBOOK_LOGINED, Const.RESULT_SUCCEED, FacebookSdk.AccessToken);
            return;
        }
        EngineLog.Log("[FacebookManager] AuthCallback not logged in with Cancelled = " + cancelled);
        if (result.Error.Length > 0) facebookEvent.Invoke(EventName.FACEBOOK_LOGINED, Const.RESULT_FAILED, result.Error);
        else if (result.Cancelled) facebookEvent.Invoke(EventName.FACEBOOK_LOGINED, Const.RESULT_CANCELED, "");
    }
}

/// <summary>The Google wrapper: its login adapter comes from <see cref="SDKEvents"/>. Find-only singleton; main thread.</summary>
public class GoogleManager : QVSDKLibrary.MonoSingleton<GoogleManager>
{
    public SDKEvent googleEvent = new();
    public string webClientId = "";
    public GoogleLoginDelegate? loginDelegate;

    public void Init(GoogleLoginDelegate d) => loginDelegate = d;

    /// <summary>Login for Lua: exactly one "google_logined" per call.</summary>
    public void Login()
    {
        if (loginDelegate is null)
        {
            googleEvent.Invoke(EventName.GOOGLE_LOGINED, Const.RESULT_FAILED, "Google sign-in is not set up");
            return;
        }
        loginDelegate((ok, idOrError) =>
        {
            if (ok) googleEvent.Invoke(EventName.GOOGLE_LOGINED, Const.RESULT_SUCCEED, idOrError);
            else if (idOrError == "canceled") googleEvent.Invoke(EventName.GOOGLE_LOGINED, Const.RESULT_CANCELED, "");
            else googleEvent.Invoke(EventName.GOOGLE_LOGINED, Const.RESULT_FAILED, idOrError);
        });
    }

    public void LoginByFirebase(GoogleLoginResultDelegate firebaseCallback)
    {
        if (loginDelegate is null) firebaseCallback(false, "Google sign-in is not set up");
        else loginDelegate(firebaseCallback);
    }
}

/// <summary>The Apple wrapper: its login adapter comes from <see cref="SDKEvents"/>. Find-only singleton; main thread.</summary>
public class AppleManager : QVSDKLibrary.MonoSingleton<AppleManager>
{
    public SDKEvent appleEvent = new();
    public AppleLoginDelegate? loginDelegate;

    public void Init(AppleLoginDelegate d) => loginDelegate = d;

    public void Login()
    {
        if (loginDelegate is null)
        {
            appleEvent.Invoke(EventName.APPLE_LOGINED, Const.RESULT_FAILED, "Apple sign-in is not set up");
            return;
        }
        loginDelegate((ok, idOrError, _) =>
        {
            if (ok) appleEvent.Invoke(EventName.APPLE_LOGINED, Const.RESULT_SUCCEED, idOrError);
            else if (idOrError == "canceled") appleEvent.Invoke(EventName.APPLE_LOGINED, Const.RESULT_CANCELED, "");
            else appleEvent.Invoke(EventName.APPLE_LOGINED, Const.RESULT_FAILED, idOrError);
        });
    }

    public void LoginByFirebase(AppleLoginResultDelegate firebaseCallback)
    {
        if (loginDelegate is null) firebaseCallback(false, "Apple sign-in is not set up", "");
        else loginDelegate(firebaseCallback);
    }
}
