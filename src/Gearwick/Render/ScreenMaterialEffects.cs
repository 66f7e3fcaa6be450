using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;

/// <summary>
/// Draws each camera image through the scene's material <see cref="screenMat"/>, a screen blur that
/// gets the screen size as "_Resolution" when it starts. Main (render) thread only.
/// </summary>
public sealed class CoolGaussianBlur : Behaviour, IImageEffect
{
    public Material? screenMat;

    public Material? ScreenMat => screenMat;

    protected override void OnStart() => screenMat?.SetVector("_Resolution", new Vector4(Screen.Width, Screen.Height, 0, 0));

    public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, screenMat);
}

/// <summary>Draws each camera image through the scene's material <see cref="mat"/>. Main (render) thread only.</summary>
public sealed class ScreenPostProcess : Behaviour, IImageEffect
{
    public Material? mat;

    public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, mat);
}
