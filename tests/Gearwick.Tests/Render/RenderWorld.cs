using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Tests.Render;

/// <summary>
/// A fresh engine world on the headless rendering backend (recording device) with a screen of the
/// given size, the effect resources beside the test program, and the effect chain's shared state put
/// back before and after.
/// </summary>
public sealed class RenderWorld : IDisposable
{
    public RenderWorld(int width = 640, int height = 480)
    {
        GameLoop.Reset();
        PostProcessHanding.Reset();
        PackagedResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        In.Reset(new ScriptedInputSource(width, height));
        In.Update();
        Backend = new HeadlessRenderingBackend(new HeadlessBackend { ScreenWidth = width, ScreenHeight = height });
        GameLoop.UseBackend(Backend);
    }

    public HeadlessRenderingBackend Backend { get; }
    public RecordingRenderDevice Device => Backend.Device;

    public IReadOnlyList<RenderCommand> Frame(float seconds = 1f / 60)
    {
        GameLoop.Step(seconds);
        return Device.LastFrame;
    }

    public static Camera AddCamera(string name = "cam")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        return c;
    }

    /// <summary>The blits that went through a material of that shader, in order.</summary>
    public static List<RenderCommand> Blits(IEnumerable<RenderCommand> frame, string shader) =>
        frame.Where(c => c.Kind == RenderCommandKind.Blit && c.Material?.Shader.Name == shader).ToList();

    public void Dispose()
    {
        PostProcessHanding.Reset();
        ScalableBuffers.ResizeBuffers(1, 1);
        QualitySettings.SetQualityLevel(1);
        foreach (var (level, hdr, msaa, scale) in new[] { (0, false, 1, 0.75f), (1, true, 1, 1f), (2, true, 4, 1f) })
        {
            var q = QualitySettings.GetLevel(level);
            (q.SupportsHdr, q.MsaaSampleCount, q.RenderScale) = (hdr, msaa, scale);
        }
        GameLoop.Reset();
        In.Reset(new ScriptedInputSource());
        Graphics.Device = new RecordingRenderDevice();
        PackagedResources.Root = null!;
    }
}
