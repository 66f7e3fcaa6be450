namespace Gearwick.Engine.Animation;

/// <summary>An event a clip raises at a time: the method of that name is called on the animated object's components.</summary>
public sealed class AnimationEvent
{
    public string functionName = "";
    public float time;
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(string functionName, float time, int intParameter = 0, string stringParameter = "")
    {
        this.functionName = functionName;
        this.time = time;
        this.intParameter = intParameter;
        this.stringParameter = stringParameter;
    }
}

/// <summary>
/// An animation clip: a length and a list of timed events, shared by every animator that plays it
/// (events added to a clip are seen by all of them). Made by code or loaded as an asset. Main thread only.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<AnimationEvent> _events = new();

    public AnimationClip() : this("clip", 1f) { }

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; set; }

    /// <summary>Whether an animator plays it again from the start when it ends.</summary>
    public bool IsLooping { get; set; }

    /// <summary>A copy of the events in time order; setting replaces them all.</summary>
    public AnimationEvent[] Events
    {
        get => _events.ToArray();
        set
        {
            _events.Clear();
            if (value is not null) foreach (var e in value) if (e is not null) Insert(e);
        }
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        Insert(animationEvent);
    }

    void Insert(AnimationEvent e)
    {
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > e.time) at--;
        _events.Insert(at, e);
    }

    /// <summary>The events with from &lt; time &lt;= to (from &lt; 0 takes events at 0 too), in time order, copied.</summary>
    internal void EventsBetween(float from, float to, List<AnimationEvent> into)
    {
        foreach (var e in _events)
            if (IsPassed(e.time, from, to)) into.Add(e);
    }

    /// <summary>
    /// Whether a playhead moving from <paramref name="from"/> to <paramref name="to"/> passes a moment at
    /// <paramref name="time"/>: from &lt; time &lt;= to, and a negative from (the first step) takes time 0 too.
    /// Clip events and timeline markers fire by it.
    /// </summary>
    internal static bool IsPassed(double time, double from, double to) => (time > from || from < 0 && time >= 0) && time <= to;
}
