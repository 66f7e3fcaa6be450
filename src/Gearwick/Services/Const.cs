/// <summary>The result words carried as the first parameter of the login, account and document events; Lua reads them as Const.NAME.</summary>
public static class Const
{
    /// <summary>
    /// On success the parameter after this word carries the user id or the token; on failure it
    /// carries the error text.
    /// </summary>
    public const string RESULT_SUCCEED = "succeed";
    public const string RESULT_FAILED = "failed";
    /// <summary>
    /// FirebaseManager compares the Google and Apple adapters' error text with the literal
    /// "canceled", not with this constant, so changing the value here does not change that test.
    /// </summary>
    public const string RESULT_CANCELED = "canceled";
}

/// <summary>The service event names, readable from Lua as EventName.NAME.</summary>
public static class EventName
{
    public const string ROOT_AWAKE = "root_awake";
    public const string AD_INITED = "ad_inited";
    public const string AD_OPENING = "ad_opening";
    public const string AD_CLOSED = "ad_closed";
    public const string AD_FAILED_TO_SHOW = "ad_failed_to_show";
    public const string AD_REWARDED = "ad_rewarded";
    /// <summary>
    /// The string value is what listeners match, so its spelling is part of the contract with the
    /// scripts.
    /// </summary>
    public const string AD_REVENUE_PAIDED = "ad_revenue_paided";
    public const string AD_READY_CHANGED = "ad_ready_changed";
    // Exist for the scripts; the host never raises these four.
    public const string AD_LOAD_START = "ad_load_start";
    public const string AD_LOAD_SUCCEED = "ad_load_succeed";
    public const string AD_LOAD_FAILED = "ad_load_failed";
    public const string AD_LOAD_NOT_READY = "ad_load_not_ready";
    public const string PURCHASE_INITED = "purchase_inited";
    public const string PURCHASE_VERIFY = "purchase_verify";
    public const string PURCHASE_SUCCEED = "purchase_succeed";
    public const string PURCHASE_FAILED = "purchase_failed";
    public const string PURCHASE_PENDING = "purchase_pending";
    /// <summary>
    /// Raised with two empty parameters; a failed SDK start is logged and raises no event.
    /// </summary>
    public const string FACEBOOK_INITED = "facebook_inited";
    /// <summary>
    /// Belongs to FacebookManager.Login; a Facebook login made through FirebaseManager ends in
    /// firebase_authed or firebase_linked instead.
    /// </summary>
    public const string FACEBOOK_LOGINED = "facebook_logined";
    public const string GOOGLE_LOGINED = "google_logined";
    public const string APPLE_LOGINED = "apple_logined";
    public const string FIREBASE_INITED = "firebase_inited";
    /// <summary>
    /// Reports sign-ins, guest ones included, while firebase_linked reports adding a provider to
    /// the current user.
    /// </summary>
    public const string FIREBASE_AUTHED = "firebase_authed";
    public const string FIREBASE_LINKED = "firebase_linked";
    public const string FIREBASE_DELETED = "firebase_deleted";
    public const string FIREBASE_STORE_SAVED = "firebase_store_saved";
    public const string FIREBASE_STORE_LOADED = "firebase_store_loaded";
    public const string FIREBASE_STORE_EXECUTE = "firebase_store_execute";
}
