using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

// Opens a 320 x 240 window and, for each scene named (or "all"), builds it, steps 60 frames a second
// and writes the screen as PNG files into the output folder at the frames the scene names ("shot NAME
// FILE" lines), with the values the scene predicts ("expect NAME VALUE"). Screen rows count from the
// bottom. One window serves every scene: the objects of one are destroyed before the next. The scenes
// "skybox", "trilight" and "msaa" are run by name.
string[] all = { "bloom-on", "bloom-off", "tonemap", "tent", "blurshot", "water", "particles", "lights", "lines" };
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Gearwick.EffectProbe all|SCENE[,SCENE...] OUTPUT_FOLDER (scenes: " + string.Join(", ", all) + ")");
    return 2;
}
const int Width = 320, Height = 240;
string output = args[1];
Directory.CreateDirectory(output);
using var backend = new RaylibBackend(Width, Height);
GameLoop.UseBackend(backend);
foreach (var scenario in args[0] == "all" ? all : args[0].Split(','))
{
    Clean();
    var cameraObject = new SceneObject("camera") { Tag = "MainCamera" };
    cameraObject.Transform.Position = new Vector3(0, 0, -5);
    var camera = cameraObject.AddComponent<Camera>();
    camera.ClearFlags = CameraClearFlags.SolidColor;
    camera.BackgroundColor = new Color(0, 0, 0, 1);
    var shots = cameraObject.AddComponent<Shots>();
    shots.Output = output;
    if (!Build(scenario, camera, cameraObject, shots)) return 2;
    for (int frame = 0; frame <= shots.LastFrame; frame++) GameLoop.Step(1f / 60);
}
Clean();
return 0;

// Every object goes, and the shared settings a scene may change are put back.
static void Clean()
{
    foreach (var root in SceneManager.ActiveScene.GetRootObjects()) EngineObject.DestroyImmediate(root);
    RenderSettings.Sun = null;
    RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.45f);
    PostProcessHanding.Use = true;
    PostProcessHanding.EnableBloom = true;
    RenderSettings.Skybox = null;
    RenderSettings.AmbientMode = AmbientMode.Flat;
    QualitySettings.Current.MsaaSampleCount = 1;
}

static bool Build(string scenario, Camera camera, SceneObject cameraObject, Shots shots)
{
    switch (scenario)
    {
        case "bloom-on":
        case "bloom-off":
        {
            // A small, very bright square on black: bloom spreads light around it.
            new SceneObject("settings").AddComponent<PostProcessSettings>().m_bloomParam._Intensity = 1f;
            cameraObject.AddComponent<PostProcessLayer>();
            PostProcessHanding.EnableBloom = scenario == "bloom-on";
            Quad(new Vector3(0, 0, 0), 0.6f, new Color(4, 4, 4, 1));
            shots.At(4, scenario);
            break;
        }
        case "tonemap":
        {
            // Left a colour of 4 (above what 8 bits hold), right 0.5, through the tone map alone.
            cameraObject.AddComponent<PostProcessLayer>();
            PostProcessHanding.EnableBloom = false;
            camera.Orthographic = true;
            camera.OrthographicSize = 1;
            float aspect = (float)Width / Height;
            Quad(new Vector3(-aspect / 2, 0, 0), new Vector2(aspect, 2), new Color(4, 4, 4, 1));
            Quad(new Vector3(aspect / 2, 0, 0), new Vector2(aspect, 2), new Color(0.5f, 0.5f, 0.5f, 1));
            shots.At(3, scenario);
            break;
        }
        case "tent":
        {
            // Noise through the bloom's tents in nine taps and in four: the last tent at the spread of a
            // 720-line screen (0.99 texels) and at 0.6, and the upsample (added to noise of the screen's
            // size) from exactly half the size and from an odd size.
            var random = new Random(7);
            var screenNoise = Noise(Width, Height, random);
            var half = Noise(Width / 2, Height / 2, random);
            var odd = Noise(157, 117, random);
            var tent = cameraObject.AddComponent<TentOnly>();
            tent.Base = Noise(Width, Height, random);
            var steps = new (int Pass, float Spread, Gearwick.Engine.Rendering.Texture2D Source, string Name)[]
            {
                (PostProcessHanding.LastTentPass, 0.99f, screenNoise, "tent9-a"), (PostProcessHanding.LastTentFourTapPass, 0.99f, screenNoise, "tent4-a"),
                (PostProcessHanding.LastTentPass, 0.6f, screenNoise, "tent9-b"), (PostProcessHanding.LastTentFourTapPass, 0.6f, screenNoise, "tent4-b"),
                (PostProcessHanding.m_upSamplePass, 0.99f, half, "up9-a"), (PostProcessHanding.UpSampleFourTapPass, 0.99f, half, "up4-a"),
                (PostProcessHanding.m_upSamplePass, 0.6f, odd, "up9-b"), (PostProcessHanding.UpSampleFourTapPass, 0.6f, odd, "up4-b"),
            };
            for (int i = 0; i < steps.Length; i++)
            {
                var step = steps[i];
                shots.Then(i + 1, () => (tent.Pass, tent.Spread, tent.Source) = (step.Pass, step.Spread, step.Source));
                shots.At(i + 1, step.Name);
            }
            break;
        }
        case "blurshot":
        {
            // A checkerboard of 16-pixel squares, then a dialog opens with the blurred screen behind it.
            camera.Orthographic = true;
            camera.OrthographicSize = Height / 2f;
            var checker = new Gearwick.Engine.Rendering.Texture2D(Width / 16, Height / 16) { FilterMode = FilterMode.Point };
            for (int y = 0; y < checker.Height; y++)
                for (int x = 0; x < checker.Width; x++)
                    checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1, 1, 1, 1) : new Color(0.1f, 0.2f, 0.6f, 1));
            checker.Apply();
            var board = Quad(Vector3.Zero, new Vector2(Width, Height), Color.White, Shader.Find("Unlit/Texture"));
            board.MainTexture = checker;
            var canvas = SceneObject.CreateWithRect("canvas");
            canvas.AddComponent<Canvas>();
            var backdrop = Rect("backdrop", canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
            backdrop.SceneObject.SetActive(false);
            backdrop.SceneObject.AddComponent<RawImage>();
            backdrop.SceneObject.AddComponent<ScreenShotBlurEffect>();
            var dialog = Rect("dialog", backdrop.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 70));
            dialog.SceneObject.AddComponent<Image>().Color = new Color(0.95f, 0.9f, 0.8f, 1);
            shots.At(2, "before");
            shots.Then(3, () => backdrop.SceneObject.SetActive(true));
            shots.At(6, scenario);
            break;
        }
        case "water":
        {
            // Water seen from the front and a little above (all waves run along +x, so its far edge shows
            // the height at each column), with a red cube riding on it.
            camera.Orthographic = true;
            camera.OrthographicSize = 2;
            cameraObject.Transform.Position = new Vector3(0, 1.5f, -5);
            cameraObject.Transform.EulerAngles = new Vector3(20, 0, 0);
            RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.5f, 1);
            var waterObject = new SceneObject("water") { Tag = "Water" };
            waterObject.SetActive(false);
            var water = waterObject.AddComponent<WaterSurface>();
            (water.waveSteepness, water.waveLength, water.waveSpeed, water.size, water.resolution) = (0.1f, 8f, 2f, 6f, 120);
            water.waveDirections = new[] { 0.5f, 0.5f, 0.5f, 0.5f };
            waterObject.SetActive(true);
            var boat = new SceneObject("boat");
            boat.Transform.Position = new Vector3(0.8f, 0, 0);
            boat.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            boat.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            boat.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")!) { Color = new Color(1, 0, 0, 1) };
            boat.AddComponent<BuoyantObjectV2>();
            shots.At(20, "water-a", () => WaterExpectations("a", camera, water, boat));
            shots.At(50, "water-b", () => WaterExpectations("b", camera, water, boat));
            break;
        }
        case "particles":
        {
            var fx = new SceneObject("fx");
            fx.Transform.Position = new Vector3(0, -1.2f, 0);
            fx.Transform.EulerAngles = new Vector3(-90, 0, 0);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.StartColor = new Color(1f, 0.6f, 0.1f, 1);
            ps.StartSpeed = new ParticleCurve(1.5f, 3f);
            ps.StartSize = new ParticleCurve(0.2f, 0.5f);
            ps.StartLifetime = new ParticleCurve(1f, 1.5f);
            ps.Emission.RateOverTime = 80;
            ps.Shape.Radius = 0.2f;
            fx.AddComponent<ParticleSystemRenderer>();
            shots.At(60, scenario);
            break;
        }
        case "lights":
        {
            // A grey lit wall, with the sun off: a red point light near its left half, none on the right.
            RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1);
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Intensity = 0;
            RenderSettings.Sun = sun;
            var wall = new SceneObject("wall");
            wall.Transform.LocalScale = new Vector3(8, 6, 0.1f);
            wall.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Color = new Color(0.8f, 0.8f, 0.8f, 1) };
            var bulb = new SceneObject("bulb");
            bulb.Transform.Position = new Vector3(-1.5f, 0, -0.8f);
            var point = bulb.AddComponent<Light>();
            (point.Type, point.Color, point.Intensity, point.Range) = (LightType.Point, new Color(1, 0.1f, 0.1f, 1), 2f, 2.5f);
            shots.At(3, scenario);
            break;
        }
        case "lines":
        {
            // A green line across the top half; a yellow trail left by an object moving along the bottom.
            var lineObject = new SceneObject("line");
            var line = lineObject.AddComponent<LineRenderer>();
            line.SetPositions(new[] { new Vector3(-2, 1, 0), new Vector3(0, 1.3f, 0), new Vector3(2, 1, 0) });
            (line.StartWidth, line.EndWidth, line.StartColor, line.EndColor) = (0.2f, 0.2f, new Color(0, 1, 0, 1), new Color(0, 1, 0, 1));
            var mover = new SceneObject("mover");
            mover.Transform.Position = new Vector3(-2, -1, 0);
            var trail = mover.AddComponent<TrailRenderer>();
            (trail.Time, trail.StartWidth, trail.EndWidth, trail.StartColor, trail.EndColor) = (10f, 0.25f, 0.25f, new Color(1, 1, 0, 1), new Color(1, 1, 0, 1));
            for (int f = 1; f <= 30; f++)
            {
                float x = -2 + f * 4f / 30;
                shots.Then(f, () => mover.Transform.Position = new Vector3(x, -1, 0));
            }
            shots.At(32, scenario);
            break;
        }
        case "skybox":
        {
            // A sky box of three plain faces seen past a yellow cube, looking up and to the right between
            // its front (+Z, red) and right (+X, green) faces, so the top of the screen shows its up face (blue).
            var sky = new Material(Shader.Find("Skybox/6 Sided")!);
            foreach (var (face, colour) in new[] { ("_FrontTex", new Color(1, 0, 0, 1)), ("_RightTex", new Color(0, 1, 0, 1)), ("_UpTex", new Color(0, 0, 1, 1)),
                         ("_BackTex", Color.White), ("_LeftTex", Color.White), ("_DownTex", Color.White) })
                sky.SetTexture(face, Plain(colour));
            var preset = new SceneObject("lighting");
            preset.SetActive(false);
            preset.AddComponent<LightingSettingsHelper>().skyboxMaterial = sky;
            preset.SetActive(true);
            camera.ClearFlags = CameraClearFlags.Skybox;
            cameraObject.Transform.Position = Vector3.Zero;
            cameraObject.Transform.EulerAngles = new Vector3(-25, 45, 0);
            var cube = new SceneObject("cube");
            cube.Transform.Position = cameraObject.Transform.Forward * 4;
            cube.Transform.Rotation = cameraObject.Transform.Rotation;
            cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")!) { Color = new Color(1, 1, 0, 1) };
            shots.At(3, scenario);
            break;
        }
        case "trilight":
        {
            // A white lit sphere with the sun off, under a three-colour ambient: red from above, green from the
            // sides, blue from below.
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Intensity = 0;
            var preset = new SceneObject("lighting");
            preset.SetActive(false);
            var lighting = preset.AddComponent<LightingSettingsHelper>();
            (lighting.sunSource, lighting.source) = (sun, 1);
            (lighting.skyColor, lighting.equatorColor, lighting.groundColor) = (new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1));
            preset.SetActive(true);
            var ball = new SceneObject("ball");
            ball.Transform.LocalScale = new Vector3(3, 3, 3);
            ball.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
            ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Color = Color.White };
            shots.At(3, scenario);
            break;
        }
        case "msaa":
        {
            // A white square turned 20 degrees on black; multisampling is switched to 4 from the script's
            // helper between the two pictures.
            camera.Orthographic = true;
            camera.OrthographicSize = 2;
            var square = new SceneObject("square");
            square.Transform.EulerAngles = new Vector3(0, 0, 20);
            square.Transform.LocalScale = new Vector3(2, 2, 1);
            square.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
            square.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")!) { Color = Color.White };
            var settings = new SceneObject("settings").AddComponent<GraphicSettingsHelper>();
            shots.At(3, "msaa-1");
            shots.Then(4, () => settings.SetMSAA(4));
            shots.At(6, "msaa-4");
            break;
        }
        default:
            Console.Error.WriteLine("unknown scenario " + scenario);
            return false;
    }
    return true;
}

static Material Quad(Vector3 position, object size, Color color, Shader? shader = null)
{
    var o = new SceneObject("quad");
    o.Transform.Position = position;
    var s = size is Vector2 v ? v : new Vector2((float)size, (float)size);
    o.Transform.LocalScale = new Vector3(s.X, s.Y, 1);
    o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
    var m = new Material(shader ?? Shader.Find("Unlit/Color")!) { Color = color };
    o.AddComponent<MeshRenderer>().SharedMaterial = m;
    return m;
}

// Bilinear noise in 0..1 on every channel.
static Gearwick.Engine.Rendering.Texture2D Noise(int width, int height, Random random)
{
    var t = new Gearwick.Engine.Rendering.Texture2D(width, height) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
    for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            t.SetPixel(x, y, new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1));
    t.Apply();
    return t;
}

static Gearwick.Engine.Rendering.Texture2D Plain(Color colour)
{
    var t = new Gearwick.Engine.Rendering.Texture2D(2, 2) { FilterMode = FilterMode.Point };
    t.SetPixels(new[] { colour, colour, colour, colour });
    t.Apply();
    return t;
}

static RectTransform Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
{
    var r = SceneObject.CreateWithRect(name).RectTransform!;
    r.SetParent(parent.Transform, false);
    (r.AnchorMin, r.AnchorMax, r.SizeDelta, r.AnchoredPosition) = (anchorMin, anchorMax, size, Vector2.Zero);
    return r;
}

// The row of the water's far edge that the CPU wave sum gives at a few screen columns, found through the waves'
// sideways shift (the drawn vertex at column x started from x0 with x0 + shift(x0) = x), and the boat's row.
static void WaterExpectations(string frame, Camera camera, WaterSurface water, SceneObject boat)
{
    float t = Time.GameTime;
    Console.WriteLine($"expect {frame}-time {t:R}");
    foreach (int column in new[] { 40, 100, 220, 290 })
    {
        var world = camera.ScreenToWorldPoint(new Vector3(column, 0, 5));
        float y = SurfaceAt(world.X);
        var screen = camera.WorldToScreenPoint(new Vector3(world.X, y, water.size / 2));
        Console.WriteLine($"expect {frame}-surface-{column} {screen.Y:F1}");
    }
    // The top of the cube (its upper back edge) is never hidden by the water in front of it.
    var half = boat.Transform.LocalScale.X / 2;
    var p = camera.WorldToScreenPoint(boat.Transform.Position + new Vector3(0, half, half));
    Console.WriteLine($"expect {frame}-boat-top {p.Y:F1}");
    // The surface point the cube rides on started at the cube's x and is drawn shifted sideways; the far
    // edge shows the same height there (the waves do not change along z).
    var b = boat.Transform.Position;
    var ride = GerstnerWaveDisplacement.GetWaveDisplacement(new Vector3(b.X, 0, 0), water.waveSteepness, water.waveLength, water.waveSpeed, water.waveDirections, t);
    var edge = camera.WorldToScreenPoint(new Vector3(b.X + ride.X, b.Y, water.size / 2));
    Console.WriteLine($"expect {frame}-boat-edge-column {edge.X:F1}");
    Console.WriteLine($"expect {frame}-boat-edge-row {edge.Y:F1}");

    float SurfaceAt(float x)
    {
        float x0 = x;
        for (int i = 0; i < 20; i++)
            x0 = x - GerstnerWaveDisplacement.GetWaveDisplacement(new Vector3(x0, 0, 0), water.waveSteepness, water.waveLength, water.waveSpeed, water.waveDirections, t).X;
        return water.Transform.Position.Y + GerstnerWaveDisplacement.GetWaveDisplacement(new Vector3(x0, 0, 0), water.waveSteepness, water.waveLength, water.waveSpeed, water.waveDirections, t).Y;
    }
}

/// <summary>
/// The camera's image replaced by a texture drawn through one pass of the bloom material (the upsamples
/// add `Base`), read from a float target as the bloom's levels are.
/// </summary>
sealed class TentOnly : Behaviour, IImageEffect
{
    public Gearwick.Engine.Rendering.Texture? Source, Base;
    public int Pass;
    public float Spread;

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var material = PostProcessHanding.mtlPostProcess!;
        material.SetFloat("_SampleScale", Spread);
        material.SetTexture("_BaseTex", Base);
        var level = RenderTexture.GetTemporary(Source!.Width, Source.Height, 0, PostProcessHanding.RTFormat);
        Graphics.Blit(Source, level);
        Graphics.Blit(level, destination, material, Pass);
        RenderTexture.ReleaseTemporary(level);
    }
}

/// <summary>Writes the screen at the end of chosen frames and runs actions at the start of others.</summary>
sealed class Shots : Behaviour
{
    readonly Dictionary<int, (string Name, Action? Before)> _shots = new();
    readonly Dictionary<int, Action> _actions = new();
    int _frame;

    public string Output = ".";
    public int LastFrame { get; private set; }

    public void At(int frame, string name, Action? before = null)
    {
        _shots[frame] = (name, before);
        LastFrame = Math.Max(LastFrame, frame);
    }

    public void Then(int frame, Action action) => _actions[frame] = action;

    protected override void OnFrame()
    {
        _frame++;
        if (_actions.TryGetValue(_frame, out var action)) action();
    }

    protected override void OnEndOfFrame()
    {
        if (!_shots.TryGetValue(_frame, out var shot)) return;
        shot.Before?.Invoke();
        string file = Path.Combine(Output, shot.Name + ".png");
        if (ScreenCapture.WriteScreenPng(file)) Console.WriteLine($"shot {shot.Name} {file}");
    }
}
