/*
 * Gives each derived test a recording backend and a scripted input source that agree on the screen
 * size, and puts default ones back afterwards.
 */
using Gearwick.Engine.Backends;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Engine.Tests.Rendering;

/// <summary>Frames on the headless backend with a 640 x 480 scripted screen, recording what would be drawn.</summary>
public abstract class HeadlessRenderingTestBase : EngineTestBase
{
    protected readonly HeadlessRenderingBackend _backend;

    protected HeadlessRenderingTestBase()
    {
        In.Reset(new ScriptedInputSource(640, 480));
        _backend = new HeadlessRenderingBackend(new HeadlessBackend { ScreenWidth = 640, ScreenHeight = 480 });
        GameLoop.UseBackend(_backend);
    }

    public override void Dispose()
    {
        base.Dispose();
        In.Reset(new ScriptedInputSource());
        // The device is static, so a new one keeps this test's recorded commands out of the next.
        Graphics.Device = new RecordingRenderDevice();
    }
}
