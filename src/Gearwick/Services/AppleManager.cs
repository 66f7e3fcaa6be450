/*
 * Passes Apple sign-in on to the delegate given to Init and reports a failure while there is none.
 * Login turns the outcome into an apple_logined event, whereas LoginByFirebase gives it to the
 * caller's callback and raises no event itself.
 */
using Gearwick.Engine;
using Gearwick.Services;

/// <summary>
/// On success idOrError holds the token, otherwise an error text; FirebaseManager reads the exact
/// text "canceled" as a cancelled login.
/// </summary>
public delegate void AppleLoginResultDelegate(bool isSuccess, string idOrError, string rawNonce);

public delegate void AppleLoginDelegate(AppleLoginResultDelegate loginResultDelegate);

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
        loginDelegate((ok, idOrError, _) => appleEvent.InvokeLoginResult(EventName.APPLE_LOGINED, ok, idOrError));
    }

    public void LoginByFirebase(AppleLoginResultDelegate firebaseCallback)
    {
        if (loginDelegate is null) firebaseCallback(false, "Apple sign-in is not set up", "");
        else loginDelegate(firebaseCallback);
    }
}
