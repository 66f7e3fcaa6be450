using Gearwick.Engine;

public partial class FileUtils
{
    /// <summary>The template asset path of an object: an editor-only service, so always null in the game.</summary>
    public static string? GetTemplateAssetPath(SceneObject? sceneObject) => null;
}
