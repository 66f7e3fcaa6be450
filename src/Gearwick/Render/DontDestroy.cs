using Gearwick.Engine;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnCreated() => SceneObject.SurvivesSceneLoad = true;
}
