using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Text;

// Opens a 320 x 240 window, builds one scene, runs three frames and prints sampled pixels as
// "pixel NAME R,G,B" (screen points from the bottom-left), read at the end of the second frame.
// "free" instead makes and frees GPU resources of every kind and prints "rss KIND FIRST SECOND" (KiB).
if (args.Length != 1) { Console.Error.WriteLine("usage: Gearwick.WindowProbe layers|texture|fog|keyword|uimaterial|worldtext|worldtext-cjk|free"); return 2; }
using var backend = new RaylibBackend(320, 240);
var camera = new SceneObject("camera");
camera.Transform.Position = new Vector3(0, 0, -5);
var cam = camera.AddComponent<Camera>();
cam.ClearFlags = CameraClearFlags.SolidColor;
cam.BackgroundColor = new Color(0, 0, 1, 1);

if (args[0] == "free")
{
    camera.AddComponent<FreeReport>();
    GameLoop.Run(backend, FreeReport.Frames);
    return 0;
}

switch (args[0])
{
    case "layers":
    {
        // A second, depth-only camera with an image effect draws a red cube over the first one's blue.
        var over = new SceneObject("over");
        over.Transform.Position = new Vector3(0, 0, -5);
        var c = over.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.Depth;
        c.Depth = 1;
        c.CullingMask = 1 << 3;
        over.AddComponent<CopyEffect>();
        Cube(layer: 3, new Material(Shader.Find("Unlit/Color")!) { Color = new Color(1, 0, 0, 1) });
        break;
    }
    case "texture":
    {
        // An orthographic camera filled by a quad with a 2 x 2 texture: top row red, bottom row green.
        cam.Orthographic = true;
        cam.OrthographicSize = 0.5f;
        var t = new Gearwick.Engine.Rendering.Texture2D(2, 2) { FilterMode = FilterMode.Point };
        t.SetPixels(new[] { Color.Green, Color.Green, Color.Red, Color.Red });
        t.Apply();
        var quad = new SceneObject("quad");
        quad.Transform.LocalScale = new Vector3(320f / 240f, 1, 1);
        quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = t };
        break;
    }
    case "fog":
    {
        // Linear fog ending right in front of the camera: the lit cube shows the fog colour.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 0;
        RenderSettings.FogEndDistance = 0.01f;
        RenderSettings.FogColor = new Color(0, 1, 0, 1);
        Cube(layer: 0, new Material(Shader.Find("Standard")!) { Color = new Color(1, 0, 0, 1) });
        break;
    }
    case "keyword":
    {
        // An enabled keyword is a #define: the shader takes its green branch.
        var shader = Shader.Create("#pragma name Probe/Keyword\n" + BuiltinShaders.CommonVertex + """
            #ifdef FRAGMENT
            out vec4 fragColor;
            void main()
            {
            #ifdef MAKE_GREEN
                fragColor = vec4(0.0, 1.0, 0.0, 1.0);
            #else
                fragColor = vec4(1.0, 0.0, 0.0, 1.0);
            #endif
            }
            #endif
            """);
        var m = new Material(shader);
        m.EnableKeyword("MAKE_GREEN");
        Cube(layer: 0, m);
        break;
    }
    case "uimaterial":
    {
        // A red UI image with a material whose shader paints green: the material wins.
        var canvas = SceneObject.CreateWithRect("canvas");
        canvas.AddComponent<Gearwick.Engine.UI.Canvas>();
        var rect = SceneObject.CreateWithRect("image").RectTransform!;
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(100, 100);
        var image = rect.SceneObject.AddComponent<Gearwick.Engine.UI.Image>();
        image.Color = new Color(1, 0, 0, 1);
        image.Material = new Material(Shader.Create(BuiltinShaders.CommonVertex + """
            #ifdef FRAGMENT
            out vec4 fragColor;
            void main() { fragColor = vec4(0.0, 1.0, 0.0, 1.0); }
            #endif
            """, "Probe/Green"));
        break;
    }
    case "worldtext":
    case "worldtext-cjk":
    {
        // A red "I" in front of a large green cube: the text draws after the opaque cube, and the
        // transparent part of its glyph quad ("beside") shows the cube through. The Chinese "中", which the
        // default font lacks, draws from the fallback font's atlas: its upright stroke crosses the centre.
        var backdrop = new SceneObject("backdrop");
        backdrop.Transform.Position = new Vector3(0, 0, 3);
        backdrop.Transform.LocalScale = new Vector3(8, 8, 1);
        backdrop.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        backdrop.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")!) { Color = new Color(0, 1, 0, 1) };
        var text = new SceneObject("label").AddComponent<WorldText>();
        text.Text = args[0] == "worldtext" ? "I" : "中";
        text.FontSize = 3f;
        text.Color = new Color(1, 0, 0, 1);
        break;
    }
    default:
        Console.Error.WriteLine("unknown scenario " + args[0]);
        return 2;
}

camera.AddComponent<PixelReport>();
Gearwick.Engine.GameLoop.Run(backend, 3);
return 0;

static void Cube(int layer, Material material)
{
    var o = new SceneObject("cube") { Layer = layer };
    o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
    o.AddComponent<MeshRenderer>().SharedMaterial = material;
}

sealed class CopyEffect : Behaviour, IImageEffect
{
    public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
}

/// <summary>Samples the screen directly and through a render target copy read back with ReadPixels.</summary>
sealed class PixelReport : Behaviour
{
    int _frame;

    protected override void OnEndOfFrame()
    {
        if (++_frame != 2) return;
        var direct = ScreenCapture.CaptureScreenshotAsTexture();
        var target = RenderTexture.GetTemporary(320, 240, 24);
        ScreenCapture.CaptureScreenshotIntoRenderTexture(target);
        RenderTexture.Active = target;
        var copied = new Gearwick.Engine.Rendering.Texture2D(320, 240, TextureFormat.RGB24);
        copied.ReadPixels(new Rect(0, 0, 320, 240), 0, 0);
        RenderTexture.Active = null;
        RenderTexture.ReleaseTemporary(target);
        // "beside" lies just right of the centre: on the worldtext glyph's quad, off its stroke; "upright"
        // on the upright stroke of the worldtext-cjk glyph, above its box.
        foreach (var (name, x, y) in new[] { ("corner", 5, 5), ("centre", 160, 120), ("top", 160, 200), ("bottom", 160, 40), ("beside", 172, 120), ("upright", 155, 180) })
        {
            Print(name, direct.GetPixel(x, y));
            Print(name + "-via-target", copied.GetPixel(x, y));
        }
    }

    static void Print(string name, Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        Console.WriteLine($"pixel {name} {r},{g},{b}");
    }
}

/// <summary>
/// Makes, uses and destroys resources of each kind the window device holds (render targets of the
/// screen's size, textures, meshes, shader variants, font atlases), first some to warm up, then many,
/// and prints the highest resident memory seen over the first and over the second half of the many.
/// </summary>
sealed class FreeReport : Behaviour
{
    const int WarmUp = 60, Rounds = 200, PerFrame = 5;
    (string Name, Action<int> Round)[] _kinds = [];
    int _kind, _done;
    long _firstHalf, _secondHalf;

    /// <summary>Frames the whole report takes (the driver frees deleted storage once a frame is drawn).</summary>
    public const int Frames = 5 * (WarmUp + Rounds) / PerFrame + 10;

    protected override void OnStart()
    {
        var scratch = new RenderTexture(64, 64);
        var canvas = SceneObject.CreateWithRect("canvas").AddComponent<Gearwick.Engine.UI.Canvas>();
        byte[] fontData = File.ReadAllBytes(Font.DefaultFontPath);
        var unlit = new Material(Shader.Find("Unlit/Color")!);
        _kinds = new (string Name, Action<int> Round)[]
        {
            ("target", i =>
            {
                var target = new RenderTexture(1280, 720, 24);
                target.Create();
                Graphics.Blit(scratch, target);
                target.Destroy();
            }),
            ("texture", i =>
            {
                var texture = new Gearwick.Engine.Rendering.Texture2D(512, 512);
                texture.Apply();
                Graphics.Blit(texture, scratch);
                texture.Destroy();
            }),
            ("mesh", i =>
            {
                var mesh = new Mesh("probe") { Vertices = new Vector3[30000], Triangles = Enumerable.Range(0, 30000).ToArray() };
                Graphics.Device.DrawMesh(mesh, unlit, 0, Matrix4x4.Identity, new ViewState(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero));
                EngineObject.DestroyImmediate(mesh);
            }),
            ("shader", i =>
            {
                var shader = Shader.Create("#pragma name Probe/Free" + i + "\n" + BuiltinShaders.CommonVertex
                    + "#ifdef FRAGMENT\nout vec4 fragColor;\nvoid main() { fragColor = vec4(" + (i % 10) / 10.0 + ", 0.0, 1.0, 1.0); }\n#endif\n");
                Graphics.Blit(scratch, null, new Material(shader), 0);
                EngineObject.DestroyImmediate(shader);
            }),
            ("font", i =>
            {
                var font = new Font("probe" + i, fontData);
                var list = new Gearwick.Engine.UI.UIDrawList(canvas);
                list.Items.Add(new Gearwick.Engine.UI.UIDrawItem
                {
                    Kind = Gearwick.Engine.UI.UIDrawKind.Text, ScreenRect = new Rect(0, 0, 100, 60), Color = Color.White, Text = "Ag",
                    Font = font, FontSize = 64, Glyphs = [new(new Vector2(10, 60), 'A', Color.White), new(new Vector2(50, 60), 'g', Color.White)],
                });
                Graphics.Device.DrawUi([list]);
                EngineObject.DestroyImmediate(font);
            }),
        };
    }

    // The resident size wavers by a few freed buffers the allocator keeps at times, so each half of the
    // rounds is judged by its highest sample: a kind that leaks is far higher in the second half.
    protected override void OnFrame()
    {
        if (_kind >= _kinds.Length) return;
        var (name, round) = _kinds[_kind];
        for (int i = 0; i < PerFrame; i++, _done++)
        {
            if (_done >= WarmUp && _done % 10 == 0)
            {
                long now = ResidentKiB();
                if (_done < WarmUp + Rounds / 2) _firstHalf = Math.Max(_firstHalf, now);
                else _secondHalf = Math.Max(_secondHalf, now);
            }
            if (_done == WarmUp + Rounds)
            {
                Console.WriteLine($"rss {name} {_firstHalf} {_secondHalf}");
                (_kind, _done, _firstHalf, _secondHalf) = (_kind + 1, 0, 0, 0);
                return;
            }
            round(_done);
        }
    }

    // Managed garbage (the textures' pixels) is collected first: what is left is what the device holds.
    static long ResidentKiB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return -1;
    }
}
