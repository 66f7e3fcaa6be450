using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Puts its camera's image through the shared effect chain (<see cref="PostProcessHanding"/>): it
/// registers when it starts, becomes the current layer when enabled, hands the current role on when
/// disabled, and lets its camera draw in HDR while it is on. Main (render) thread only.
/// </summary>
public sealed class PostProcessLayer : Behaviour, IImageEffect, ICameraPreRender
{
    Camera? Camera => GetComponent<Camera>();

    protected override void OnStart() => PostProcessHanding.AddLayer(this);

    protected override void OnEnabled() => PostProcessHanding.ActiveLayer(this);

    protected override void OnDisabled()
    {
        if (Camera is { } camera) camera.AllowHdr = false;
        PostProcessHanding.DeActiveLayer(this);
    }

    protected override void OnDestroying() => PostProcessHanding.RemoveLayer(this);

    public void OnPreRender()
    {
        if (Camera is { } camera) camera.AllowHdr = true;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination) => PostProcessHanding.OnRenderImage(source, destination);
}
