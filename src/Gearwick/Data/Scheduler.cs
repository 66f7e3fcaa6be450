using System.Collections;
using Gearwick.Engine;

/// <summary>The one scheduler component; it survives scene changes and makes delayed calls.</summary>
public sealed class Scheduler : MonoSingleton<Scheduler>
{
    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.SurvivesSceneLoad = true;
    }

    /// <summary>
    /// A task, not yet started, that waits the given seconds of scaled game time and then calls the
    /// action once. Start it on a component.
    /// </summary>
    public static IEnumerator DelayCall(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Delayed(action, seconds);
    }

    static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
