/*
 * Signs the player in, or links a provider to the current user, and reports the outcome as
 * firebase_authed or firebase_linked. The provider routes first get a token from the Facebook,
 * Google or Apple manager, wrap it in a Credential and meet in Authenticate; guest sign-in needs
 * no token and goes straight to the auth service. The isLogin flag travels through the whole
 * provider route and picks the service call, the event and the wording of messages. Guest results
 * arrive on the main thread, but those of Authenticate arrive on a worker thread, so listeners of
 * firebaseEvent can be called on either.
 */
using Gearwick.Engine;
using Gearwick.Services;

public partial class FirebaseManager
{
    /// <summary>
    /// The sign-in at start: no current user → guest; Facebook and Google types sign in again; Apple
    /// and guest types sign in again only when forced, else keep the current user.
    /// </summary>
    public void Login()
    {
        if (auth is null)
        {
            firebaseEvent.Invoke(EventName.FIREBASE_AUTHED, Const.RESULT_FAILED, NotReady);
            return;
        }
        var current = auth.CurrentUser;
        // Without a current user the login type is not consulted, so even a Facebook or Google
        // type starts as a guest here.
        if (current is null)
        {
            LoginGuest();
            return;
        }
        switch (GetLoginType())
        {
            case FIREBASE_AUTH_TYPE_FACEBOOK: LoginFacebook(); break;
            case FIREBASE_AUTH_TYPE_GOOGLE: LoginGoogle(); break;
            case FIREBASE_AUTH_TYPE_APPLE:
                // Keeping the user makes no service call: the success event is raised at once,
                // inside Login.
                if (GetForceLogin()) LoginApple();
                else OnAuthSucceed(current);
                break;
            // Takes the guest type and any value not listed above.
            default:
                if (GetForceLogin()) LoginGuest();
                else OnAuthSucceed(current);
                break;
        }
    }

    public void LinkFacebook() => AuthWithFacebook(isLogin: false);
    public void LinkGoogle() => AuthWithGoogle(isLogin: false);
    public void LinkApple() => AuthWithApple(isLogin: false);

    public void LoginFacebook() => AuthWithFacebook(isLogin: true);
    public void LoginGoogle() => AuthWithGoogle(isLogin: true);
    public void LoginApple() => AuthWithApple(isLogin: true);

    /// <summary>Anonymous sign-in; it continues on the main thread.</summary>
    public void LoginGuest()
    {
        EngineLog.Log("[FirebaseManager] LoginGuest start");
        // The local copy makes the null check and the later call inside the task use the same
        // object, even if the field changes in between.
        var a = auth;
        if (a is null)
        {
            firebaseEvent.Invoke(EventName.FIREBASE_AUTHED, Const.RESULT_FAILED, NotReady);
            return;
        }
        ServiceTasks.Start(() => a.SignInAnonymouslyAsync()).OnMain(task =>
        {
            // Cancelled and faulted are ruled out first because reading Result of such a task
            // throws.
            if (task.IsCanceled) firebaseEvent.Invoke(EventName.FIREBASE_AUTHED, Const.RESULT_CANCELED, "AuthGuest canceled");
            else if (task.IsFaulted) firebaseEvent.Invoke(EventName.FIREBASE_AUTHED, Const.RESULT_FAILED, "AuthGuest failed: " + ServiceTasks.Describe(task));
            else
            {
                var user = task.Result;
                EngineLog.Log(string.Format("[FirebaseManager] AuthGuest succeed: {0} ({1}) {2}", user.DisplayName, user.UserId, user.ProviderId));
                OnAuthSucceed(user);
            }
        });
    }

    /// <summary>
    /// Shared end of every successful sign-in, including a kept user. The crash reporter gets the
    /// id before the event, so a crash in a listener is already reported under this user. It runs
    /// on a worker thread when called from Authenticate.
    /// </summary>
    public void OnAuthSucceed(ServiceUser user)
    {
        CrashReporter.SetUserId(user.UserId);
        firebaseEvent.Invoke(EventName.FIREBASE_AUTHED, Const.RESULT_SUCCEED, user.UserId);
    }

    /// <summary>
    /// Failures have to use the same event as the success would, or a script waiting for a link
    /// would hear about a sign-in.
    /// </summary>
    string EventOf(bool isLogin) => isLogin ? EventName.FIREBASE_AUTHED : EventName.FIREBASE_LINKED;

    void AuthWithFacebook(bool isLogin)
    {
        var facebook = FacebookManager.Instance;
        if (facebook is null)
        {
            firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, "Facebook sign-in is not set up");
            return;
        }
        string verb = isLogin ? "LoginFacebook" : "LinkFacebook";
        // A login result only yields the provider's token; success is not reported until
        // AuthFacebook has passed that token to the auth service.
        facebook.LoginByFirebase(result =>
        {
            if (result.IsLoggedIn)
            {
                EngineLog.Log("[FirebaseManager] " + verb + " logged in with Cancelled = " + (result.Cancelled ? "True" : "False"));
                AuthFacebook(FacebookSdk.AccessToken, isLogin);
            }
            else if (result.Error.Length > 0) firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, verb + " failed: " + result.Error);
            else if (result.Cancelled) firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_CANCELED, verb + " canceled");
        });
    }

    void AuthWithGoogle(bool isLogin)
    {
        var google = GoogleManager.Instance;
        if (google is null)
        {
            firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, "Google sign-in is not set up");
            return;
        }
        google.LoginByFirebase((ok, idOrError) =>
        {
            // Here idOrError is the token. In the branches below it is an error text, and the
            // exact word "canceled" separates a cancelled login from a failed one.
            if (ok) AuthGoogle(idOrError, isLogin);
            else if (idOrError == "canceled") firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_CANCELED, isLogin ? "LoginByFirebase canceled" : "LinkGoogle canceled");
            else firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, isLogin ? idOrError : "LinkGoogle failed: " + idOrError);
        });
    }

    void AuthWithApple(bool isLogin)
    {
        var apple = AppleManager.Instance;
        if (apple is null)
        {
            firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, "Apple sign-in is not set up");
            return;
        }
        // Same pattern as Google, with the raw nonce carried along because the Apple credential is
        // built from the token and the nonce together.
        apple.LoginByFirebase((ok, idOrError, rawNonce) =>
        {
            if (ok) AuthApple(idOrError, rawNonce, isLogin);
            else if (idOrError == "canceled") firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_CANCELED, isLogin ? "LoginByFirebase canceled" : "LinkApple canceled");
            else firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, isLogin ? idOrError : "LinkApple failed: " + idOrError);
        });
    }

    /// <summary>
    /// The three Auth methods can also be called directly with a token obtained elsewhere; they
    /// differ in the provider id and, for Apple, the nonce.
    /// </summary>
    public void AuthFacebook(string facebookToken, bool isLogin) =>
        Authenticate("Facebook", new Credential("facebook.com", facebookToken), isLogin);

    public void AuthGoogle(string googleToken, bool isLogin) =>
        Authenticate("Google", new Credential("google.com", googleToken), isLogin);

    public void AuthApple(string appleToken, string rawNonce, bool isLogin) =>
        Authenticate("Apple", new Credential("apple.com", appleToken, rawNonce), isLogin);

    /// <summary>Signs in or links with the credential; continues on a pool thread. Tokens and nonces are logged by length only.</summary>
    void Authenticate(string provider, Credential credential, bool isLogin)
    {
        EngineLog.Log("[FirebaseManager] Auth" + provider + " start: " + ServiceHub.Masked(credential.IdToken)
                      + (provider == "Apple" ? ", rawNonce = " + ServiceHub.Masked(credential.RawNonce) : "")
                      + ", isLogin = " + (isLogin ? "True" : "False"));
        // Builds the message prefix, such as AuthGoogle or LinkGoogle.
        string verb = (isLogin ? "Auth" : "Link") + provider;
        var a = auth;
        // Linking needs a signed-in user, signing in does not. LinkGoogle with nobody signed in
        // therefore raises firebase_linked with "failed" and "LinkGoogle failed: nobody is signed
        // in", without calling the service.
        if (a is null || (!isLogin && a.CurrentUser is null))
        {
            firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, verb + " failed: " + (a is null ? NotReady : "nobody is signed in"));
            return;
        }
        // OnWorker, unlike the OnMain of LoginGuest, runs the continuation off the main thread, so
        // code added here must not touch scene objects directly.
        ServiceTasks.Start(() => isLogin ? a.SignInWithCredentialAsync(credential) : a.LinkWithCredentialAsync(credential)).OnWorker(task =>
        {
            if (task.IsCanceled) firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_CANCELED, verb + " cancelled");
            else if (task.IsFaulted) firebaseEvent.Invoke(EventOf(isLogin), Const.RESULT_FAILED, verb + " failed: " + ServiceTasks.Describe(task));
            else
            {
                var user = task.Result;
                EngineLog.Log(string.Format("[FirebaseManager] " + verb + " succeed: {0} ({1}) {2}", user.DisplayName, user.UserId, user.ProviderId));
                // A link raises its own event and leaves the crash reporter's user id alone; only
                // the sign-in goes through OnAuthSucceed.
                if (isLogin) OnAuthSucceed(user);
                else firebaseEvent.Invoke(EventName.FIREBASE_LINKED, Const.RESULT_SUCCEED, user.UserId);
            }
        });
    }
}
