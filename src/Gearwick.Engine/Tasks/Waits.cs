namespace Gearwick.Engine;

/// <summary>Something a task waits on while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public interface IKeepWaiting
{
    bool KeepWaiting { get; }
}

/// <summary>Base for custom waits.</summary>
public abstract class CustomWait : IKeepWaiting
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => condition();
}

/// <summary>Waits this many seconds of scaled game time, counted from the yield.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time (not scaled), counted from the yield.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame is drawn, before it is presented.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}
