namespace Gearwick.Engine.Input;

/// <summary>
/// Finger events over the touches of <see cref="Input"/> (the mouse's left button is finger 0): finger
/// down, finger up, finger tap (up within <see cref="TapSeconds"/> after moving at most
/// <see cref="TapPixels"/>), and every frame with a finger down the gesture event with the active fingers.
/// The frame loop calls <see cref="Update"/> once a frame, after the main-thread queue; main thread only.
/// </summary>
public static class Gestures
{
    public static float TapSeconds = 0.25f;
    public static float TapPixels = 20f;

    static readonly Dictionary<int, Finger> All = new();
    static readonly List<Finger> Active = new();
    static int _seenUpdate = -1;

    public static event Action<Finger>? OnFingerDown;
    public static event Action<Finger>? OnFingerUp;
    public static event Action<Finger>? OnFingerTap;
    public static event Action<List<Finger>>? OnGesture;

    /// <summary>The fingers down now.</summary>
    public static IReadOnlyList<Finger> Fingers => Active;

    /// <summary>The camera finger positions are seen through by default: the main camera.</summary>
    public static Rendering.Camera? DefaultCamera => Rendering.Camera.Main;

    /// <summary>Reads this frame's touches once (a frame without a new input update changes nothing) and raises the events.</summary>
    public static void Update()
    {
        if (Input.UpdateCount == _seenUpdate) return;
        _seenUpdate = Input.UpdateCount;
        float dt = Time.UnscaledDeltaTime;
        foreach (var f in All.Values)
        {
            f.Down = f.Up = f.Tap = false;
            f.LastScreenPosition = f.ScreenPosition;
        }
        var ended = new List<Finger>();
        var began = new List<Finger>();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (!All.TryGetValue(touch.FingerId, out var f)) All[touch.FingerId] = f = new Finger(touch.FingerId);
            if (touch.Phase == TouchPhase.Began || !f.IsActive)
            {
                f.IsActive = true;
                f.Down = true;
                f.Age = 0f;
                f.StartScreenPosition = f.LastScreenPosition = touch.Position;
                began.Add(f);
            }
            else f.Age += dt;
            f.ScreenPosition = touch.Position;
            if (touch.Phase == TouchPhase.Ended) ended.Add(f);
        }
        // A finger that vanished without an end phase ends too.
        foreach (var f in All.Values)
            if (f.IsActive && !HasTouch(f.Index)) ended.Add(f);

        Active.Clear();
        foreach (var f in All.Values) if (f.IsActive) Active.Add(f);
        Active.Sort((a, b) => a.Index.CompareTo(b.Index));

        foreach (var f in began) Raise(OnFingerDown, f);
        if (Active.Count > 0) Raise(OnGesture, new List<Finger>(Active));
        foreach (var f in ended)
        {
            f.IsActive = false;
            f.Up = true;
            f.Tap = f.Age <= TapSeconds && (f.ScreenPosition - f.StartScreenPosition).Length() <= TapPixels;
            Raise(OnFingerUp, f);
            if (f.Tap) Raise(OnFingerTap, f);
        }
    }

    static bool HasTouch(int id)
    {
        for (int i = 0; i < Input.TouchCount; i++) if (Input.GetTouch(i).FingerId == id) return true;
        return false;
    }

    static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(value); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    /// <summary>Forgets the fingers and every subscriber.</summary>
    public static void Reset()
    {
        All.Clear();
        Active.Clear();
        _seenUpdate = -1;
        OnFingerDown = OnFingerUp = OnFingerTap = null;
        OnGesture = null;
    }
}
