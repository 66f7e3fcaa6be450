using Gearwick.Engine;

/// <summary>
/// Relays authored text and integer clip events to callbacks Lua sets on it. The animator calls the
/// two event methods by name; Lua sets and clears the callbacks. Main thread only.
/// </summary>
public sealed class AnimationEventCallback : Behaviour
{
    Action<int>? signalActionInteger;
    Action<string>? signalActionString;

    public void OnStringEvent(string args) => signalActionString?.Invoke(args);

    public void OnInterEvent(int args) => signalActionInteger?.Invoke(args);

    public void SetStringSignalAction(Action<string> action) => signalActionString = action;

    public void RemoveStringSignalAction() => signalActionString = null;

    public void SetInterSignalAction(Action<int> action) => signalActionInteger = action;

    public void RemoveInterSignalAction() => signalActionInteger = null;
}

/// <summary>Marks an inspector field that holds a bone path; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BonePathRef : Attribute
{
}
