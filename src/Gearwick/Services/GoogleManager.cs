using Gearwick.Engine;
using Gearwick.Services;

public delegate void GoogleLoginResultDelegate(bool isSuccess, string idOrError);

public delegate void GoogleLoginDelegate(GoogleLoginResultDelegate loginResultDelegate);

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
        loginDelegate((ok, idOrError) => googleEvent.InvokeLoginResult(EventName.GOOGLE_LOGINED, ok, idOrError));
    }

    public void LoginByFirebase(GoogleLoginResultDelegate firebaseCallback)
    {
        if (loginDelegate is null) firebaseCallback(false, "Google sign-in is not set up");
        else loginDelegate(firebaseCallback);
    }
}
