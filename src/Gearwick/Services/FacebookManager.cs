/*
 * Starts the Facebook SDK and runs its logins, both with the same read permissions. Init leads to
 * OnInited, which raises facebook_inited; Login leads to AuthCallback, which turns the result into
 * a facebook_logined event. LoginByFirebase bypasses AuthCallback, so its caller alone handles the
 * result.
 */
using Gearwick.Engine;
using Gearwick.Services;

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
        // A repeated Init does not start the SDK again but still raises facebook_inited, so a late
        // caller gets its answer.
        if (FacebookSdk.IsInitialized)
        {
            OnInited();
            return;
        }
        FacebookSdk.Init(() =>
        {
            // The SDK calls back after a failed start too, hence the second look at IsInitialized.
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
            // FacebookSdk stores the token before it calls back, so it already belongs to this
            // login.
            facebookEvent.Invoke(EventName.FACEBOOK_LOGINED, Const.RESULT_SUCCEED, FacebookSdk.AccessToken);
            return;
        }
        EngineLog.Log("[FacebookManager] AuthCallback not logged in with Cancelled = " + cancelled);
        // An error text takes precedence over the cancelled flag.
        if (result.Error.Length > 0) facebookEvent.Invoke(EventName.FACEBOOK_LOGINED, Const.RESULT_FAILED, result.Error);
        else if (result.Cancelled) facebookEvent.Invoke(EventName.FACEBOOK_LOGINED, Const.RESULT_CANCELED, "");
    }
}
