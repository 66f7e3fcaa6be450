using System.Numerics;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Draws one frame on the current device: every enabled camera in depth order (clear, renderers by
/// material queue with the world texts after the opaque ones, then the image effects on the camera's
/// object), then the UI lists, then the screen
/// captures asked for this frame. The window and headless backends call <see cref="Render"/> once a frame.
/// </summary>
public static class FrameRenderer
{
    const int TransparentQueue = 3000;
    static readonly int TimeId = Shader.PropertyToID("_Time");
    static readonly int CameraPosId = Shader.PropertyToID("_WorldSpaceCameraPos");

    /// <summary>Where the UI lists come from (the canvases, unless replaced); null draws no UI.</summary>
    public static Func<IReadOnlyList<UIDrawList>>? UiSource { get; set; } = UIDrawLists.Build;

    /// <summary>Frames drawn so far.</summary>
    public static int FrameCount { get; private set; }

    public static void Render()
    {
        var device = Graphics.Device;
        device.BeginFrame();
        try
        {
            RenderSettings.Publish();
            float t = Time.GameTime;
            Shader.SetGlobalVector(TimeId, new Vector4(t / 20, t, t * 2, t * 3));
            var cameras = Camera.AllCameras;
            var screen = new Rect(0, 0, Math.Max(1, Input.Screen.Width), Math.Max(1, Input.Screen.Height));
            if (!cameras.Any(c => c.TargetTexture is null))
            {
                device.SetTarget(null, screen);
                device.Clear(true, true, Color.Black);
            }
            foreach (var camera in cameras)
            {
                try { RenderCamera(device, camera); }
                catch (Exception e) { EngineLog.LogException(e, camera); }
            }
            DrawUi(device, screen);
            ScreenCapture.RunPending(device);
        }
        finally
        {
            device.EndFrame();
            RenderTexturePool.Shared.EndFrame();
            FrameCount++;
        }
    }

    static void DrawUi(IRenderDevice device, Rect screen)
    {
        if (UiSource is not { } source) return;
        IReadOnlyList<UIDrawList> lists;
        try { lists = source(); }
        catch (Exception e) { EngineLog.LogException(e); return; }
        if (lists.Count == 0) return;
        device.SetTarget(null, screen);
        device.DrawUi(lists);
    }

    static void RenderCamera(IRenderDevice device, Camera camera)
    {
        foreach (var hook in camera.GetComponents<ICameraPreRender>())
            if (hook is Component { IsActiveAndEnabled: true })
                Guarded(hook.OnPreRender, camera);
        if (!camera.IsActiveAndEnabled) return;

        var effects = camera.GetComponents<IImageEffect>().Where(e => e is Component { IsActiveAndEnabled: true }).ToList();
        var quality = QualitySettings.Current;
        var viewport = camera.PixelRect;
        var target = camera.TargetTexture is { IsAlive: true } t ? t : null;
        float scale = target is null ? quality.RenderScale : 1f;
        float scaleX = target is null ? scale * ScalableBuffers.WidthScaleFactor : 1f;
        float scaleY = target is null ? scale * ScalableBuffers.HeightScaleFactor : 1f;
        int samples = Multisampling.SamplesFor(device, camera, quality);
        bool offscreen = effects.Count > 0 || samples > 1 || MathF.Abs(scaleX - 1f) > 1e-3f || MathF.Abs(scaleY - 1f) > 1e-3f;

        RenderTexture? image = null;
        if (offscreen)
        {
            var format = camera.AllowHdr && quality.SupportsHdr && device.SupportsFormat(RenderTextureFormat.DefaultHDR)
                ? RenderTextureFormat.DefaultHDR : RenderTextureFormat.Default;
            int w = Math.Max(1, (int)(viewport.Width * scaleX)), h = Math.Max(1, (int)(viewport.Height * scaleY));
            image = RenderTexture.GetTemporary(w, h, 24, format, antiAliasing: samples);
            image.EnsureCreated();
            device.SetTarget(image, new Rect(0, 0, w, h));
        }
        else
        {
            target?.EnsureCreated();
            device.SetTarget(target, viewport);
        }

        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                device.Clear(true, true, camera.BackgroundColor);
                SkyBox.Draw(device, camera);
                break;
            case CameraClearFlags.SolidColor:
                device.Clear(true, true, camera.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                if (image is not null) KeepWhatIsBehind(device, image, target);
                device.Clear(true, false, Color.Clear);
                break;
            case CameraClearFlags.Nothing:
                if (image is not null) KeepWhatIsBehind(device, image, target);
                break;
        }

        DrawRenderers(device, camera);

        if (image is null) return;
        var result = RunImageEffects(camera, effects, image);
        var copy = BuiltinShaders.BlitCopyMaterial;
        copy.MainTexture = result;
        device.Blit(result, target, copy, 0, viewport);
        if (!ReferenceEquals(result, image)) RenderTexture.ReleaseTemporary(result);
        RenderTexture.ReleaseTemporary(image);
    }

    // A camera that draws over earlier cameras starts its own image from what they left.
    static void KeepWhatIsBehind(IRenderDevice device, RenderTexture image, RenderTexture? target)
    {
        if (target is null) device.CopyScreen(image);
        else
        {
            var copy = BuiltinShaders.BlitCopyMaterial;
            copy.MainTexture = target;
            device.Blit(target, image, copy, 0);
        }
        device.SetTarget(image, new Rect(0, 0, image.Width, image.Height));
    }

    static void DrawRenderers(IRenderDevice device, Camera camera)
    {
        var view = camera.ViewState;
        Shader.SetGlobalVector(CameraPosId, new Vector4(view.CameraPosition, 1));
        var draws = new List<(Renderer Renderer, Mesh Mesh, Material Material, float Distance)>();
        foreach (var renderer in Renderer.EnabledRenderers)
        {
            if (!renderer.IsActiveAndEnabled || (camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            if (!renderer.TryGetDraw(camera, out var mesh, out var material)) continue;
            float distance = Vector3.DistanceSquared(renderer.Transform.Position, view.CameraPosition);
            draws.Add((renderer, mesh, material, distance));
        }
        // Opaque front to back is not needed for correctness; transparent ones go back to front.
        var ordered = draws
            .OrderBy(d => d.Material.RenderQueue)
            .ThenBy(d => d.Renderer.SortingOrder)
            .ThenBy(d => d.Material.RenderQueue >= TransparentQueue ? -d.Distance : 0f);
        bool textDrawn = false;
        foreach (var d in ordered)
        {
            // World text is blended over the opaque scene, before the transparent queues.
            if (!textDrawn && d.Material.RenderQueue >= TransparentQueue)
            {
                DrawWorldTexts(device, camera, view);
                textDrawn = true;
            }
            var model = d.Renderer.DrawMatrix;
            for (int pass = 0; pass < d.Material.PassCount; pass++)
                device.DrawMesh(d.Mesh, d.Material, pass, model, view);
        }
        if (!textDrawn) DrawWorldTexts(device, camera, view);
    }

    // Back to front, as they blend; one draw per text with its font's atlas, and one with the fallback
    // font's atlas for the characters its font lacks.
    static void DrawWorldTexts(IRenderDevice device, Camera camera, ViewState view)
    {
        if (WorldText.All.Count == 0) return;
        var texts = WorldText.All
            .Where(t => t.IsActiveAndEnabled && (camera.CullingMask & (1 << t.SceneObject.Layer)) != 0)
            .OrderByDescending(t => Vector3.DistanceSquared(t.Transform.Position, view.CameraPosition))
            .ToList();
        var glyphs = new List<WorldGlyphQuad>();
        var fallbackGlyphs = new List<WorldGlyphQuad>();
        foreach (var text in texts)
        {
            glyphs.Clear();
            fallbackGlyphs.Clear();
            if (!Guarded(() => text.BuildQuads(glyphs, fallbackGlyphs), text)) continue;
            if (glyphs.Count > 0 && text.Asset.AtlasTexture is { } atlas) device.DrawWorldText(glyphs, atlas, view);
            if (fallbackGlyphs.Count > 0 && SdfFontAsset.Fallback?.AtlasTexture is { } more) device.DrawWorldText(fallbackGlyphs, more, view);
        }
    }

    // Each effect draws from the previous image into a fresh one; the last one's output is the result.
    static RenderTexture RunImageEffects(Camera camera, List<IImageEffect> effects, RenderTexture image)
    {
        var current = image;
        foreach (var effect in effects)
        {
            // Effects draw whole-image passes, which gain nothing from samples: their images are plain.
            var next = RenderTexture.GetTemporary(current.Descriptor with { MsaaSamples = 1 });
            next.EnsureCreated();
            bool ok = Guarded(() => effect.OnRenderImage(current, next), camera);
            if (!ok)
            {
                RenderTexture.ReleaseTemporary(next);
                continue;
            }
            if (!ReferenceEquals(current, image)) RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        return current;
    }

    static bool Guarded(Action action, EngineObject context)
    {
        try { action(); return true; }
        catch (Exception e) { EngineLog.LogException(e, context); return false; }
    }
}
