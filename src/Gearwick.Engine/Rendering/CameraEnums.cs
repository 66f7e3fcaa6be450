namespace Gearwick.Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, with the background colour (there is no sky box; it clears like SolidColor).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>Implemented by a component on a camera's object to process the camera's image after it renders.</summary>
public interface IImageEffect
{
    /// <summary>Draw from source into destination; the destination is what the camera shows.</summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}

/// <summary>Implemented by a component on a camera's object to run just before the camera renders.</summary>
public interface ICameraPreRender
{
    void OnPreRender();
}
