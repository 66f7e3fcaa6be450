namespace Gearwick.Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; only objects flagged to survive scene loads remain.</summary>
    Single = 0,
    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive = 1,
}
