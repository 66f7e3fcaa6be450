namespace Gearwick.Engine.Rendering;

/// <summary>What kind of graphics device draws: none (headless) or OpenGL.</summary>
public enum GraphicsDeviceType { Null, OpenGLCore }

/// <summary>The current graphics device and full-screen copies between textures.</summary>
public static class Graphics
{
    static IRenderDevice _device = new RecordingRenderDevice();

    /// <summary>The device in use; a recording (headless) one until a window installs its own.</summary>
    public static IRenderDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static GraphicsDeviceType DeviceType => _device.IsHeadless ? GraphicsDeviceType.Null : GraphicsDeviceType.OpenGLCore;

    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => _device.SupportsFormat(format);

    /// <summary>Copies source over destination (null: the screen).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, 0);

    /// <summary>
    /// Draws source over destination (null: the screen) through a material: <paramref name="pass"/> -1
    /// runs every pass in order. The material's _MainTex is set to the source. A destroyed source or
    /// material draws nothing.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        if (!EngineObject.Alive(source)) return;
        if (destination is { IsAlive: false }) return;
        if (material is { IsAlive: false }) return;
        var m = material ?? BuiltinShaders.BlitCopyMaterial;
        m.MainTexture = source;
        destination?.EnsureCreated();
        if (pass >= 0)
        {
            _device.Blit(source, destination, m, Math.Min(pass, m.PassCount - 1));
            return;
        }
        for (int p = 0; p < m.PassCount; p++) _device.Blit(source, destination, m, p);
    }
}
