using Gearwick.Engine;
using Gearwick.Services;

/// <summary>
/// The sign-in and cloud-document wrapper that Lua reaches through LuaHelper.GetFirebaseManager:
/// start, the sign-in decision at each start, provider sign-in and linking, account queries and
/// deletion, and the documents (save, load, backup, general writes, the executor channel). Results
/// are events on <see cref="firebaseEvent"/>. Find-only singleton; Lua calls it on the main thread,
/// continuations run on pool threads and only raise events.
/// </summary>
public partial class FirebaseManager : QVSDKLibrary.MonoSingleton<FirebaseManager>
{
    public SDKEvent firebaseEvent = new();

    public const string FIREBASE_AUTH_TYPE_GUEST = "firebase_auth_type_guest";
    public const string FIREBASE_AUTH_TYPE_FACEBOOK = "firebase_auth_type_facebook";
    public const string FIREBASE_AUTH_TYPE_GOOGLE = "firebase_auth_type_google";
    public const string FIREBASE_AUTH_TYPE_APPLE = "firebase_auth_type_apple";
    public const string LINK_FAIL_MSG_BY_ALREADY_LINKED = "This credential is already associated with a different user account.";
    public const string DELETE_FAIL_MSG_BY_NEED_LOGIN = "This operation is sensitive and requires recent authentication.";

    public string storeCollection = "archives";
    public string backupCollection = "backups";
    public string executeCollection = "executors";
    public string storeHost = "";
    public bool storeSslEnabled = false;
    public bool storePersistenceEnabled = false;
    public string editorSecret = ServiceSettings.EditorSecret;

    public AuthClient? auth;
    public DocumentStore? store;
    public bool isEditor;

    public const string LOGIN_TYPE_KEY = "firebase_login_type";
    public const string FORCE_LOGIN_KEY = "firebase_force_login";

    internal const string NotReady = "the sign-in service is not available";

    /// <summary>Checks that the service host answers, then takes the sign-in and document clients; "firebase_inited" either way.</summary>
    public void Init(bool b)
    {
        isEditor = b;
        var clients = ServiceHub.Clients;
        ServiceTasks.Start(() => clients.Connection.EnsureInstallAsync()).OnWorker(task =>
        {
            if (!task.IsFaulted && !task.IsCanceled)
            {
                EngineLog.Log("[FirebaseManager] CheckAndFixDependenciesAsync succeed");
                auth = clients.Auth;
                store = clients.Store;
                if (storeHost.Length > 0) EngineLog.Log("[FirebaseManager] store host " + storeHost + ", ssl " + storeSslEnabled + " (this desktop uses the service host)");
            }
            else
            {
                EngineLog.LogError("[FirebaseManager] Could not resolve all Firebase dependencies: " + ServiceTasks.Inner(task));
            }
            firebaseEvent.Invoke(EventName.FIREBASE_INITED, "", "");
        });
    }

    public string GetLoginType() => Preferences.GetString(LOGIN_TYPE_KEY, FIREBASE_AUTH_TYPE_GUEST);

    public void SetLoginType(string loginType)
    {
        Preferences.SetString(LOGIN_TYPE_KEY, loginType);
        if (Application.Platform == RuntimePlatform.Android) Preferences.Save();
    }

    public bool GetForceLogin() => Preferences.GetInt(FORCE_LOGIN_KEY, 0) != 0;

    public void SetForceLogin(bool forceLogin)
    {
        Preferences.SetInt(FORCE_LOGIN_KEY, forceLogin ? 1 : 0);
        if (Application.Platform == RuntimePlatform.Android) Preferences.Save();
    }

    public string GetUserId() => auth?.CurrentUser?.UserId ?? "";

    /// <summary>Every provider id of the current user, each followed by ";".</summary>
    public string GetUserProvider()
    {
        var user = auth?.CurrentUser;
        return user is null ? "" : string.Concat(user.Providers.Select(p => p + ";"));
    }

    /// <summary>The player's display name (empty when nobody is signed in).</summary>
    public string GetUserName() => auth?.CurrentUser?.DisplayName ?? "";

    public void DeleteUser()
    {
        var a = auth;
        if (a?.CurrentUser is null) return;
        ServiceTasks.Start(() => a.DeleteUserAsync()).OnWorker(task =>
        {
            if (task.IsCanceled)
            {
                EngineLog.LogError("DeleteAsync was canceled.");
                firebaseEvent.Invoke(EventName.FIREBASE_DELETED, Const.RESULT_CANCELED, "");
            }
            else if (task.IsFaulted)
            {
                EngineLog.LogError("DeleteAsync encountered an error: " + ServiceTasks.Inner(task));
                firebaseEvent.Invoke(EventName.FIREBASE_DELETED, Const.RESULT_FAILED, ServiceTasks.Describe(task));
            }
            else
            {
                EngineLog.Log("User deleted successfully.");
                firebaseEvent.Invoke(EventName.FIREBASE_DELETED, Const.RESULT_SUCCEED, "");
            }
        });
    }
}
