using Gearwick.Engine;
using Gearwick.Services;

/// <summary>The Google sign-in SDK's settings, as the second start stage sets them.</summary>
public sealed record GoogleSignInConfig(bool UseGameSignIn, string WebClientId, bool RequestEmail, bool RequestIdToken);

/// <summary>A failed Google sign-in, with the SDK's status name.</summary>
public sealed class GoogleSignInException(string status, string message) : Exception(message)
{
    public string Status { get; } = status;
}

public partial class SDKEvents
{
    /// <summary>The Google sign-in SDK's configuration (set in the second start stage).</summary>
    public static GoogleSignInConfig? GoogleSignInConfiguration { get; private set; }

    /// <summary>
    /// The Google login adapter: the identity provider "google" of the service host; its answer
    /// continues on a pool thread, as the Google SDK's does.
    /// </summary>
    public void GoogleLogin(GoogleLoginResultDelegate resultDelegate)
    {
        EngineLog.Log("GoogleSignIn Calling SignIn");
        GoogleSignIn().OnWorker(task =>
        {
            if (task.IsCanceled)
            {
                resultDelegate(false, "canceled");
            }
            else if (task.IsFaulted)
            {
                if (task.Exception!.InnerException is GoogleSignInException g) EngineLog.Log("GoogleSignIn Got Error: " + g.Status + " " + g.Message);
                else EngineLog.Log("GoogleSignIn Got Unexpected Exception?!?" + task.Exception);
                resultDelegate(false, ServiceTasks.Describe(task));
            }
            else
            {
                resultDelegate(true, task.Result);
            }
        });
    }

    static async Task<string> GoogleSignIn()
    {
        var result = await ServiceHub.Clients.Identity.SignInAsync("google").ConfigureAwait(false);
        if (result.Outcome == IdentityResult.Canceled) throw new TaskCanceledException("sign-in canceled");
        if (result.Outcome != IdentityResult.Succeed) throw new GoogleSignInException("Error", result.Error);
        return result.IdToken;
    }

    /// <summary>
    /// The Apple login adapter: keeps the callback, and asks the desktop's Apple sign-in plugin (the
    /// identity provider "apple"), which answers through <see cref="OnAppleLogin"/> on the main thread.
    /// </summary>
    public void AppleLogin(AppleLoginResultDelegate resultDelegate)
    {
        appleLoginResultDelegate = resultDelegate;
        EngineLog.Log("AppleLogin not supported on this platform");
        ServiceTasks.Start(() => ServiceHub.Clients.Identity.SignInAsync("apple")).OnMain(task =>
        {
            if (task.IsFaulted) OnAppleLogin("false," + ServiceTasks.Inner(task).Replace(',', ';') + ",");
            else if (task.Result.Outcome == IdentityResult.Succeed) OnAppleLogin("true," + task.Result.IdToken + "," + task.Result.RawNonce);
            else if (task.Result.Outcome == IdentityResult.Canceled) OnAppleLogin("false,canceled,");
            else OnAppleLogin("false," + task.Result.Error.Replace(',', ';') + ",");
        });
    }

    /// <summary>
    /// The Apple plugin's answer: "success flag,identity token or error,raw nonce". Its token and
    /// nonce are secrets: the log shows the flag and the length only. Without a sign-in waiting for
    /// it, the answer is reported as a failed Apple login instead of being lost.
    /// </summary>
    public void OnAppleLogin(string result)
    {
        result ??= "";
        var fields = result.Split(',');
        EngineLog.Log("OnAppleLogin: " + fields[0] + " " + ServiceHub.Masked(result));
        var callback = appleLoginResultDelegate;
        if (callback is null)
        {
            AppleManager.Instance?.appleEvent.Invoke(EventName.APPLE_LOGINED, Const.RESULT_FAILED, "no Apple sign-in is waiting for this result");
            return;
        }
        if (fields.Length < 2) callback(false, "result error: " + result, "");
        else if (fields[0] == "true") callback(true, fields[1], fields.Length > 2 ? fields[2] : "");
        else callback(false, fields[1], "");
    }
}
