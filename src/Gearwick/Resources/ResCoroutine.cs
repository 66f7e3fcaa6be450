using System.Collections;
using Gearwick.Engine;

/// <summary>An empty component whose only job is to run the resource classes' frame-stepped tasks.</summary>
public sealed class ResBehaviour : Behaviour
{
}

/// <summary>
/// Hosts every task of the resource classes on one hidden scene object "ResCoroutine" that survives
/// scene loads; the host is made again when it was destroyed.
/// </summary>
public static class ResCoroutine
{
    public const string HostName = "ResCoroutine";

    public static SceneObject? s_oEngineObj;
    public static ResBehaviour? s_oEngineBehaviour;

    public static void InitStaticInstance()
    {
        s_oEngineObj = new SceneObject(HostName) { SurvivesSceneLoad = true, Hidden = true };
        s_oEngineBehaviour = s_oEngineObj.AddComponent<ResBehaviour>();
    }

    static ResBehaviour Host()
    {
        if (!EngineObject.Alive(s_oEngineObj) || !EngineObject.Alive(s_oEngineBehaviour)) InitStaticInstance();
        return s_oEngineBehaviour!;
    }

    /// <summary>Starts the task; its first step runs inside this call.</summary>
    public static TaskHandle StartCoroutine(IEnumerator task) => Host().StartTask(task);

    public static void StopCoroutine(TaskHandle? handle)
    {
        var host = Host();
        if (handle != null) host.StopTask(handle);
    }

    public static TaskHandle NoGCRunCoroutine(IEnumerator task) => StartCoroutine(task);
}
