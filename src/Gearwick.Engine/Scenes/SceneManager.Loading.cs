namespace Gearwick.Engine;

public static partial class SceneManager
{
    internal static void StepLoads() { }

    internal static void Reset() => ResetScenes();
}
