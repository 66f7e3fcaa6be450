using Gearwick.Engine;

namespace GameApp.Util;

/// <summary>
/// The frame timer, registered as "Timer". The start chain adds it to the manager object, where it
/// becomes the shared instance; its timer slots come with the scene-utility work.
/// </summary>
public class Timer : Behaviour
{
    static Timer? _instance;

    public static Timer? Instance => Alive(_instance) ? _instance : null;

    protected override void OnCreated()
    {
        if (!Alive(_instance)) _instance = this;
    }
}
