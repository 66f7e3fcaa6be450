using Gearwick.Engine;

/// <summary>Hides a debug-only object when it starts.</summary>
public sealed class DebugActive : Behaviour
{
    protected override void OnStart() => SceneObject.SetActive(false);
}
