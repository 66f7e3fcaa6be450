using Gearwick.Engine;

namespace QVSDKLibrary;

/// <summary>
/// The outside-service library's single-instance component: it only finds one in the loaded scenes,
/// never creates one.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    protected static T? s_Instance;

    public static T? Instance
    {
        get
        {
            if (Alive(s_Instance)) return s_Instance;
            string name = typeof(T).FullName ?? typeof(T).Name;
            EngineLog.Log("Find MonoSingleton : " + name);
            s_Instance = SceneObject.FindComponent<T>();
            if (s_Instance is null) EngineLog.Log("MonoSingleton not found: " + name);
            return s_Instance;
        }
    }
}
