using System.Collections.Concurrent;
using System.Globalization;
using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// The one road from the service wrappers to Lua: it listens to every wrapper's event, queues each
/// one (listeners may run on any thread) and drains the queue every frame on the main thread into the
/// Lua function "OnSDKEvent". It also orders the service start: ads first, everything else once the
/// ad SDK reports "ad_inited" (<see cref="InitSDKsAfterCMP"/>). Scene component; drained on the main thread.
/// </summary>
public partial class SDKEvents : Behaviour
{
    /// <summary>One queued event; <see cref="p3"/> is 0 unless it came from a revenue event.</summary>
    public sealed class EventParams
    {
        public string eventName;
        public string p1;
        public string p2;
        public double p3;

        public EventParams(string eventName, string p1, string p2)
            : this(eventName, p1, p2, 0)
        {
        }

        public EventParams(string eventName, string p1, string p2, double p3)
        {
            this.eventName = eventName;
            this.p1 = p1;
            this.p2 = p2;
            this.p3 = p3;
        }
    }

    public const string LuaFunction = "OnSDKEvent";

    public LuaManager? luaManager;
    public ConcurrentQueue<EventParams> eventQueue = new();
    public AppleLoginResultDelegate? appleLoginResultDelegate;

    bool m_SecondStageListening;

    /// <summary>The state the events go to instead of the Lua manager's (tests).</summary>
    internal LuaState? LuaTarget { get; set; }

    protected override void OnCreated()
    {
        luaManager = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        RootManager.Instance?.rootEvent.AddListener(OnRootEvent);
    }

    protected override void OnStart()
    {
        GameAnalyticsSdk.Initialize();
        AppConst.isGAInitialized = true;
        if (AppConst.isMediaSourceInitialized) GameAnalyticsSdk.SetCustomDimension03(AppConst.mediaSource);
        var ads = ADManager.Instance;
        if (ads != null)
        {
            ads.adEvent.AddListener(OnAdEvent);
            ads.adTaichiEvent.AddListener(OnAdTaichiEvent);
            ads.Init();
        }
        IAPManager.Instance?.iapEvent.AddListener(OnIAPEvent);
    }

    protected override void OnFrame() => Drain();

    /// <summary>Hands queued events to Lua in order; "ad_inited" runs the second stage and ends this frame's drain.</summary>
    internal void Drain()
    {
        var state = LuaTarget ?? (luaManager ??= AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua))?.State;
        // Events wait in the queue until the Lua game is running.
        if (state is null || !state.IsStarted || state.IsClosed) return;
        while (eventQueue.TryDequeue(out var e))
        {
            switch (e.eventName)
            {
                case EventName.AD_INITED:
                    InitSDKsAfterCMP();
                    return;
                case ADManager.EVENT_NAME_TAICHI:
                    ADManager.Instance?.LogTaichiARO(e.p1, e.p2, e.p3);
                    break;
                default:
                    state.CallFunction(LuaFunction, e.eventName, e.p1, e.p2);
                    break;
            }
        }
    }

    /// <summary>
    /// The second start stage: the identity providers and the sign-in service. The listeners are added
    /// once, however often the ad SDK reports ready; the providers and sign-in are initialised each time.
    /// </summary>
    public void InitSDKsAfterCMP()
    {
        bool subscribe = !m_SecondStageListening;
        m_SecondStageListening = true;
        var facebook = FacebookManager.Instance;
        if (facebook != null)
        {
            if (subscribe) facebook.facebookEvent.AddListener(OnFacebookEvent);
            facebook.Init();
        }
        var google = GoogleManager.Instance;
        if (google != null)
        {
            if (subscribe) google.googleEvent.AddListener(OnGoogleEvent);
            GoogleSignInConfiguration = new GoogleSignInConfig(false, google.webClientId, true, true);
            google.Init(GoogleLogin);
        }
        var apple = AppleManager.Instance;
        if (apple != null)
        {
            if (subscribe) apple.appleEvent.AddListener(OnAppleEvent);
            apple.Init(AppleLogin);
        }
        var firebase = FirebaseManager.Instance;
        if (firebase != null)
        {
            if (subscribe) firebase.firebaseEvent.AddListener(OnFirebaseEvent);
            firebase.Init(false);
        }
    }

    // Listeners: one log line and one queued event each; any thread.

    public void OnRootEvent(string eventName, string p1, string p2) => Queue("RootEvent ", eventName, p1, p2);

    public void OnAdEvent(string eventName, string p1, string p2) => Queue("ADEvent ", eventName, p1, p2);

    public void OnAdTaichiEvent(string eventName, string p1, string p2, double p3)
    {
        EngineLog.Log("ADTaichiEvent " + eventName + ", " + p1 + ", " + p2 + ", " + p3.ToString(CultureInfo.CurrentCulture));
        eventQueue.Enqueue(new EventParams(eventName, p1, p2, p3));
    }

    public void OnIAPEvent(string eventName, string p1, string p2)
    {
        // The receipt of "purchase_verify" is a secret: the log shows its length.
        EngineLog.Log("IAPEvent " + eventName + ", " + p1 + ", " + (eventName == EventName.PURCHASE_VERIFY ? ServiceHub.Masked(p2) : p2));
        LuaHelper.LogAFEventMap("e_iap", new Dictionary<string, string> { ["iap_product"] = p1, ["iap_step"] = "OnIAPEvent - " + eventName });
        eventQueue.Enqueue(new EventParams(eventName, p1, p2));
    }

    public void OnFacebookEvent(string eventName, string p1, string p2) => Queue("FacebookEvent ", eventName, p1, p2);

    public void OnGoogleEvent(string eventName, string p1, string p2) => Queue("GoogleEvent ", eventName, p1, p2);

    public void OnAppleEvent(string eventName, string p1, string p2) => Queue("AppleEvent ", eventName, p1, p2);

    public void OnFirebaseEvent(string eventName, string p1, string p2) => Queue("FirebaseEvent ", eventName, p1, p2);

    void Queue(string prefix, string eventName, string p1, string p2)
    {
        EngineLog.Log(prefix + eventName + ", " + p1 + ", " + LoggedSecond(eventName, p1, p2));
        eventQueue.Enqueue(new EventParams(eventName, p1, p2));
    }

    /// <summary>
    /// The second parameter as the log may show it: provider tokens, save data and executor scripts
    /// appear as their length only.
    /// </summary>
    static string LoggedSecond(string eventName, string p1, string p2) => eventName switch
    {
        EventName.FACEBOOK_LOGINED or EventName.GOOGLE_LOGINED or EventName.APPLE_LOGINED when p1 == Const.RESULT_SUCCEED => ServiceHub.Masked(p2),
        EventName.FIREBASE_STORE_LOADED when p1 == Const.RESULT_SUCCEED => ServiceHub.Masked(p2),
        _ => p2,
    };
}
