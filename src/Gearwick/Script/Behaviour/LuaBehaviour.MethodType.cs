public partial class LuaBehaviour
{
    /// <summary>The function names a module table may define; bit i of the method flags stands for value i.</summary>
    public enum MethodType
    {
        /// <summary>
        /// A member's spelling is the key looked up in the module table, and its number indexes the
        /// name and kept-function arrays, so values must run from 0 without gaps.
        /// </summary>
        Init = 0,
        Awake = 1,
        FixedUpdate = 2,
        LateUpdate = 3,
        OnAnimatorIK = 4,
        OnAnimatorMove = 5,
        OnApplicationFocus = 6,
        OnApplicationPause = 7,
        OnApplicationQuit = 8,
        OnAudioFilterRead = 9,
        OnBecameInvisible = 10,
        OnBecameVisible = 11,
        OnCollisionEnter = 12,
        OnCollisionExit = 13,
        OnCollisionStay = 14,
        OnConnectedToServer = 15,
        OnControllerColliderHit = 16,
        OnDestroy = 17,
        OnDisable = 18,
        OnDrawGizmos = 19,
        OnDrawGizmosSelected = 20,
        OnEnable = 21,
        OnGUI = 22,
        OnJointBreak = 23,
        OnLevelWasLoaded = 24,
        OnMouseDown = 25,
        OnMouseDrag = 26,
        OnMouseEnter = 27,
        OnMouseExit = 28,
        OnMouseOver = 29,
        OnMouseUp = 30,
        OnMouseUpAsButton = 31,
        OnParticleCollision = 32,
        OnPostRender = 33,
        OnPreCull = 34,
        OnPreRender = 35,
        OnRenderImage = 36,
        OnRenderObject = 37,
        OnTriggerEnter = 38,
        OnTriggerExit = 39,
        OnTriggerStay = 40,
        OnValidate = 41,
        OnWillRenderObject = 42,
        OnRecycle = 43,
        Reset = 44,
        Start = 45,
        onInit = 46,
        onUpdateItems = 47,
        UpdateCell = 48,
        InitCell = 49,
        UpdateRedTip = 50,
    }

    static readonly string[] s_methodNames = Enum.GetNames<MethodType>();

    /// <summary>
    /// Declared after s_methodNames because static initializers run in textual order and MakeFlags
    /// reads that array's length.
    /// </summary>
    static ulong[] s_methodFlags = MakeFlags();

    /// <summary>The names of <see cref="MethodType"/> in value order.</summary>
    public static string[] methodNames => s_methodNames;

    /// <summary>Entry i is the bit of method i.</summary>
    public static ulong[] methodFlags
    {
        get => s_methodFlags;
        // Null restores the default bits; any other array is kept by reference, so later changes
        // to its entries show in FlagOf.
        set => s_methodFlags = value ?? MakeFlags();
    }

    static ulong[] MakeFlags()
    {
        var flags = new ulong[s_methodNames.Length];
        // The shift needs 1UL: an int shift wraps at 32, so OnParticleCollision (32) would share
        // bit 0 with Init. OnDestroy (17) gives 0x20000.
        for (int i = 0; i < flags.Length; i++) flags[i] = 1UL << i;
        return flags;
    }

    /// <summary>
    /// Bounded by the flag array, which the setter can make shorter than the names; a value outside
    /// it gives 0, and InvokeMethodInternal then returns without calling Lua.
    /// </summary>
    static ulong FlagOf(MethodType type) =>
        (int)type >= 0 && (int)type < s_methodFlags.Length ? s_methodFlags[(int)type] : 0UL;
}
