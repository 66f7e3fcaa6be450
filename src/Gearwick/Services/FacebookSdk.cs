using Gearwick.Engine;
using Gearwick.Services;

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
