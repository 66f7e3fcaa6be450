using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearwick.Bench.Startup;
using Gearwick.Engine;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Rendering;

namespace Gearwick.Bench.Frames;

/// <summary>
/// Cost per frame of the effect chain (bloom and tone map) against a plain blit of the same image,
/// in a real window on Xvfb's software renderer, at 1280 x 720 and 1920 x 1080. Each size runs in a
/// child process (one window per process) on one virtual display; the two ways take turns in blocks
/// of frames, and every frame ends with a one-pixel read so the renderer has finished it.
/// Command line: effects [--frames F].
/// </summary>
public static class EffectChainBench
{
    const int Blocks = 8;

    public static int Run(string[] args)
    {
        int frames = 160;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine("unknown option " + args[i]); return 2; }
        }
        using var display = new Gearwick.TestSupport.VirtualDisplay("1920x1080x24");
        Console.WriteLine($"effect chain per frame under Xvfb ({frames} frames of each way; ms: median / p90)");
        Console.WriteLine($"  {"size",-11} {"bloom + tone map",-18} {"plain blit",-18} {"ratio",-6}");
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(EffectChainBench).Assembly.Location, "effects-window", w.ToString(), h.ToString(), frames.ToString() })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            using var child = Process.Start(psi)!;
            var errors = child.StandardError.ReadToEndAsync();
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
            if (child.ExitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"the {w}x{h} run failed:\n{output}{errors.Result}");
                return 1;
            }
            var v = line.Split(' ').Skip(1).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            Console.WriteLine($"  {w + "x" + h,-11} {$"{v[0]:F2} / {v[1]:F2}",-18} {$"{v[2]:F2} / {v[3]:F2}",-18} {v[0] / v[2],-6:F2}");
        }
        return 0;
    }

    /// <summary>The child: a window of that size, the sample-like scene, the two ways in turns; prints "result".</summary>
    public static int RunWindow(string[] args)
    {
        int w = int.Parse(args[0], CultureInfo.InvariantCulture), h = int.Parse(args[1], CultureInfo.InvariantCulture);
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        EngineLog.ConsoleEnabled = false;
        using var backend = new RaylibBackend(w, h);
        GameLoop.UseBackend(backend);
        var camera = BuildScene();
        var layer = camera.SceneObject.AddComponent<PostProcessLayer>();
        var copy = camera.SceneObject.AddComponent<PlainBlit>();
        void Chain() { copy.Enabled = false; layer.Enabled = true; }
        // The layer lets the camera draw in HDR only while it is on; the plain blit gets the same image format.
        void Plain() { layer.Enabled = false; copy.Enabled = true; camera.AllowHdr = true; }

        var ways = new (Action Select, List<double> Times)[] { (Chain, new List<double>()), (Plain, new List<double>()) };
        foreach (var (select, _) in ways)
        {
            select();
            for (int i = 0; i < 20; i++) Frame();
        }
        int perBlock = Math.Max(1, frames / Blocks);
        for (int block = 0; block < Blocks; block++)
            foreach (var (select, times) in ways)
            {
                select();
                Frame();     // the switch itself is not timed
                for (int i = 0; i < perBlock; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    Frame();
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
        var (chain, plain) = (ways[0].Times, ways[1].Times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {Stats.Median(chain)} {Stats.Percentile(chain, 0.9)} {Stats.Median(plain)} {Stats.Percentile(plain, 0.9)}"));
        return 0;
    }

    static void Frame()
    {
        GameLoop.Step(1f / 60);
        Graphics.Device.ReadPixels(null, 0, 0, 1, 1);
    }

    static Camera BuildScene()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 1.5f, -5);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.15f, 0.3f, 1);
        new SceneObject("settings").AddComponent<PostProcessSettings>();
        var lit = new Material(Shader.Find("Standard")!) { Color = new Color(0.9f, 0.2f, 0.1f) };
        var glow = new Material(Shader.Find("Unlit/Color")!) { Color = new Color(4, 3, 1) };
        for (int i = 0; i < 5; i++)
        {
            var cube = new SceneObject("cube" + i);
            cube.Transform.Position = new Vector3(i - 2f, 0, i % 2);
            cube.Transform.LocalScale = new Vector3(0.7f);
            cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            cube.AddComponent<MeshRenderer>().SharedMaterial = i == 2 ? glow : lit;
        }
        return camera;
    }

    sealed class PlainBlit : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
    }
}
