using Gearwick.Engine;

namespace GameApp.ScenePlayable;

/// <summary>
/// Base of every scene playable: registers under <see cref="eventName"/> with the registry when it
/// starts (a trigger also moves its object to the receiver layer) and leaves it when destroyed.
/// Main thread only.
/// </summary>
public abstract class ScenePlayableObject : Behaviour
{
    public string eventName = "";
    public bool isTrigger;

    public abstract void Pause();

    public abstract void Play();

    public abstract void Stop();

    protected override void OnStart()
    {
        Framework.Manager.ScenePlayableManager.Instance.RegisterPlayable(this);
        if (isTrigger && IsAlive) SceneObject.Layer = ScenePlayableUtil.RECEIVER_LAYER;
    }

    protected override void OnDestroying() => Framework.Manager.ScenePlayableManager.Instance.DeRegisterPlayable(this);
}
