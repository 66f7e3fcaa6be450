/*
 * Runs frames on the headless backend and reads the recorded render commands to check camera
 * order, culling, image effects, sprites, captures, render scale, the sky box and multisampling.
 * Tests build a small scene, step the game loop, then search LastFrame by command kind; a null
 * target means the screen. Where the final picture matters, one screen pixel is read, since the
 * recording device carries clear colours along blits. Quality settings, render settings and the
 * log event are static, so a test's changes to them are undone in a finally block or in Dispose.
 */
using System.Numerics;
using Gearwick.Engine.Backends;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Engine.Tests.Rendering;

/// <summary>Frames on the headless backend with a 640 x 480 scripted screen, recording what would be drawn.</summary>
public class HeadlessRenderingTests : HeadlessRenderingTestBase
{
    IReadOnlyList<RenderCommand> Frame()
    {
        GameLoop.Step(1f / 60);
        return _backend.Device.LastFrame;
    }

    /// <summary>
    /// Sits 10 units back on z and looks towards the origin, where AddCube leaves its cubes. The
    /// default mask of -1 has all bits set and so takes in each layer.
    /// </summary>
    static Camera AddCamera(string name, float depth, Color background, int mask = -1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.BackgroundColor = background;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.CullingMask = mask;
        return c;
    }

    static MeshRenderer AddCube(string name, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        return o.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_their_layers()
    {
        // The camera with depth 5 is added first, so the expected order cannot come from the order
        // of creation.
        AddCamera("front", 5, Color.Red, mask: 1 << 3);
        AddCamera("back", -1, Color.Blue, mask: 1 << 0);
        AddCube("default layer");
        AddCube("layer 3", layer: 3).Transform.Position = new Vector3(3, 0, 0);

        var frame = Frame();
        // Each camera clears with its colour, then draws the cube of its layer (told apart by position).
        var sequence = frame.Where(c => c.Kind is RenderCommandKind.Clear or RenderCommandKind.DrawMesh)
            .Select(c => c.Kind == RenderCommandKind.Clear ? "clear " + (c.Color == Color.Blue ? "blue" : "red") : "draw x=" + c.Model.M41)
            .ToArray();
        // M41 is the x translation of the model matrix, so x=0 and x=3 name the two cubes.
        Assert.Equal(new[] { "clear blue", "draw x=0", "clear red", "draw x=3" }, sequence);
    }

    [Fact]
    public void Disabled_renderers_inactive_objects_and_broken_meshes_are_not_drawn()
    {
        AddCamera("cam", 0, Color.Black);
        AddCube("off").Enabled = false;
        AddCube("hidden").SceneObject.SetActive(false);
        var cut = AddCube("cut").GetComponent<MeshFilter>()!;
        // Goes through Mesh rather than SharedMesh: if the cut reached a mesh that "shown" also
        // draws, no draw would be left and the count would fail.
        cut.Mesh!.Vertices = new Vector3[3]; // its triangles now point past the vertices
        AddCube("shown");
        var draws = Frame().Where(c => c.Kind == RenderCommandKind.DrawMesh).ToList();
        Assert.Single(draws);
    }

    /// <summary>
    /// Keeps the targets of each call, then copies the image on unchanged; without that copy the
    /// destination would not hold the camera's picture when it goes to the screen.
    /// </summary>
    public sealed class RecordingEffect : Behaviour, IImageEffect
    {
        public readonly List<(RenderTexture Source, RenderTexture Destination)> Calls = new();

        public void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Calls.Add((source, destination));
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void Image_effect_gets_the_camera_image_and_its_output_reaches_the_screen()
    {
        var camera = AddCamera("cam", 0, Color.Green);
        var effect = camera.SceneObject.AddComponent<RecordingEffect>();
        AddCube("cube");

        var frame = Frame();
        var (source, destination) = Assert.Single(effect.Calls);
        // The effect reads one target while it writes the other, so they have to be two textures.
        Assert.NotSame(source, destination);
        Assert.Equal((640, 480), (source.Width, source.Height));
        // The cube went into the camera's image, not onto the screen.
        Assert.Same(source, frame.Single(c => c.Kind == RenderCommandKind.DrawMesh).Target);
        var last = frame.Last(c => c.Kind == RenderCommandKind.Blit);
        Assert.Same(destination, last.Source);
        Assert.Null(last.Target);
        // The recording device carries the clear colour along the blits to the screen.
        var pixels = Graphics.Device.ReadPixels(null, 0, 0, 1, 1);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, pixels);
    }

    [Fact]
    public void Image_effect_targets_go_back_to_the_pool_and_are_reused_next_frame()
    {
        var camera = AddCamera("cam", 0, Color.Black);
        var effect = camera.SceneObject.AddComponent<RecordingEffect>();
        Frame();
        Frame();
        Assert.Equal(2, effect.Calls.Count);
        // Getting the same two textures again shows the reuse; the zero below shows that the
        // frames returned what they took.
        Assert.Same(effect.Calls[0].Source, effect.Calls[1].Source);
        Assert.Same(effect.Calls[0].Destination, effect.Calls[1].Destination);
        Assert.Equal(0, RenderTexturePool.Shared.InUseCount);
    }

    /// <summary>
    /// Throws before writing to its destination, so the blue pixel in the test below has to come
    /// from the camera's own image.
    /// </summary>
    public sealed class ThrowingEffect : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture destination) => throw new InvalidOperationException("broken effect");
    }

    [Fact]
    public void A_failing_image_effect_is_skipped_and_the_image_still_shows()
    {
        var camera = AddCamera("cam", 0, Color.Blue);
        camera.SceneObject.AddComponent<ThrowingEffect>();
        var logged = new List<string>();
        // Adding and removing the local function by name works because delegates with the same
        // target and method are equal.
        EngineLog.MessageLogged += Note;
        try { Frame(); }
        finally { EngineLog.MessageLogged -= Note; }
        Assert.Contains(logged, m => m.Contains("broken effect"));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Graphics.Device.ReadPixels(null, 0, 0, 1, 1));

        void Note(string message, string stack, LogType type) => logged.Add(message);
    }

    [Fact]
    public void Sprite_renderer_draws_a_quad_sized_by_pixels_per_unit_with_its_texture_and_tint()
    {
        AddCamera("cam", 0, Color.Black);
        var texture = new Texture2D(64, 32);
        var o = new SceneObject("sprite");
        var sr = o.AddComponent<SpriteRenderer>();
        // 64 x 32 pixels at 32 per unit make a quad of 2 x 1 units. The pivot (0.5, 0) is the
        // bottom centre, so it spans x from -1 to 1 and y from 0 to 1.
        sr.Sprite = Sprite.Create(texture, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0f), pixelsPerUnit: 32);
        sr.Color = Color.Red;

        var draw = Frame().Single(c => c.Kind == RenderCommandKind.DrawMesh);
        Assert.Equal(new Vector3(-1, 0, 0), draw.Mesh!.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 0), draw.Mesh.Bounds.Max);
        Assert.Same(texture, draw.Material!.MainTexture);
        Assert.Equal(Color.Red, draw.Material.Color);
    }

    [Fact]
    public void Screen_capture_file_is_written_after_the_frame()
    {
        AddCamera("cam", 0, new Color(1, 0, 0));
        string path = Path.Combine(Path.GetTempPath(), "gw-render-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // This call only asks for the capture; the file can be read once the next frame has
            // been stepped.
            ScreenCapture.CaptureScreenshot(path);
            Frame();
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out int w, out int h, out var rgba, out _));
            Assert.Equal((640, 480), (w, h));
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[..4]);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Render_scale_below_one_draws_into_a_smaller_image_then_onto_the_screen()
    {
        var level = QualitySettings.Current;
        // The level object is shared, so its scale is kept for the finally block. At 0.5 the 640 x
        // 480 screen gives an image of 320 x 240.
        float old = level.RenderScale;
        level.RenderScale = 0.5f;
        try
        {
            AddCamera("cam", 0, Color.Black);
            AddCube("cube");
            var frame = Frame();
            var image = frame.Single(c => c.Kind == RenderCommandKind.DrawMesh).Target;
            Assert.NotNull(image);
            Assert.Equal((320, 240), (image.Width, image.Height));
            var last = frame.Last(c => c.Kind == RenderCommandKind.Blit);
            Assert.Same(image, last.Source);
            Assert.Null(last.Target);
            // The viewport covers the whole screen, so the small image is stretched rather than
            // left in a corner.
            Assert.Equal(new Rect(0, 0, 640, 480), last.Viewport);
        }
        finally { level.RenderScale = old; }
    }

    [Fact]
    public void Quality_level_outside_the_list_is_refused()
    {
        int current = QualitySettings.GetQualityLevel();
        // LevelCount is one past the last valid index and -1 one before the first. A refusal
        // returns false and leaves the level as it was.
        Assert.False(QualitySettings.SetQualityLevel(QualitySettings.LevelCount));
        Assert.False(QualitySettings.SetQualityLevel(-1));
        Assert.Equal(current, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// A pass of -1 runs all three in order, 1 runs that one alone, and 7, which is past the end,
    /// is brought down to the last, 2.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(7, new[] { 2 })]
    public void Blit_runs_one_pass_or_all_of_them_and_sets_the_main_texture(int pass, int[] expected)
    {
        var material = new Material(Shader.Create("#pragma passes 3\n", "Test/ThreePass"));
        var source = new Texture2D(4, 4);
        var destination = new RenderTexture(4, 4);
        // Drops whatever was recorded so far, so that the list holds the blits of this call alone.
        _backend.Device.Commands.Clear();
        Graphics.Blit(source, destination, material, pass);
        var blits = _backend.Device.Commands.Where(c => c.Kind == RenderCommandKind.Blit).ToList();
        Assert.Equal(expected, blits.Select(b => b.Pass));
        Assert.All(blits, b => Assert.Same(destination, b.Target));
        Assert.Same(source, material.MainTexture);
    }

    [Fact]
    public void A_depth_only_camera_with_an_effect_keeps_what_the_camera_before_it_drew()
    {
        AddCamera("first", 0, Color.Blue);
        var second = AddCamera("second", 1, Color.Red);
        // This camera clears no colour, so its effect image has to begin with what is already on
        // the screen; otherwise the blue would be lost when the image is copied back. Its own red
        // background must not show.
        second.ClearFlags = CameraClearFlags.Depth;
        second.SceneObject.AddComponent<RecordingEffect>();
        Frame();
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Graphics.Device.ReadPixels(null, 0, 0, 1, 1));
    }
}

/// <summary>The sky box: drawn first by cameras that clear to it, then depth cleared so the scene covers it.</summary>
public class SkyBoxRenderingTests : HeadlessRenderingTestBase
{
    /// <summary>
    /// Recorded commands are compared with this material by reference, which tells the sky's draw
    /// from the cube's.
    /// </summary>
    readonly Material _sky = new(Shader.Find("Skybox/6 Sided")!);

    public override void Dispose()
    {
        RenderSettings.Skybox = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(CameraClearFlags.Skybox, true)]
    [InlineData(CameraClearFlags.SolidColor, false)]
    public void A_camera_clearing_to_the_sky_box_draws_it_behind_its_scene(CameraClearFlags flags, bool drawn)
    {
        RenderSettings.Skybox = _sky;
        var cameraObject = new SceneObject("cam");
        cameraObject.Transform.Position = new Vector3(1, 2, 3);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = flags;
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>();
        GameLoop.Step(1f / 60);
        var sequence = _backend.Device.LastFrame
            .Where(c => c.Kind is RenderCommandKind.Clear or RenderCommandKind.DrawMesh)
            .Select(c => c.Kind == RenderCommandKind.Clear ? (c.ClearColor ? "clear" : "clear depth") : ReferenceEquals(c.Material, _sky) ? "sky" : "cube")
            .ToArray();
        Assert.Equal(drawn ? new[] { "clear", "sky", "clear depth", "cube" } : new[] { "clear", "cube" }, sequence);
        if (!drawn) return;
        // Centred on the camera, and its corners inside the far plane.
        var sky = _backend.Device.LastFrame.First(c => ReferenceEquals(c.Material, _sky));
        Assert.Equal(new Vector3(1, 2, 3), sky.Model.Translation);
        // Taking M11 as the side of the sky's cube, a corner lies half a side times the square
        // root of 3 from the centre: a side of 2 puts it at about 1.73. Corners beyond the far
        // plane would be clipped.
        Assert.True(sky.Model.M11 * 0.5f * MathF.Sqrt(3) < camera.FarClipPlane);
    }
}

/// <summary>Multisampling from the quality level, on a recording device that has multisampled targets or stands in for a window without them.</summary>
public class MultisamplingTests : EngineTestBase
{
    readonly string _data = Directory.CreateTempSubdirectory("gw-msaa-").FullName;
    readonly AppFolders _folders = Application.Folders;

    /// <summary>
    /// The window test makes the engine save a sample count in the preferences, so these go to a
    /// temporary folder and leave the usual one alone.
    /// </summary>
    public MultisamplingTests() => Application.UseFolders(_folders with { PersistentDataPath = _data });

    public override void Dispose()
    {
        QualitySettings.Current.MsaaSampleCount = 1;
        base.Dispose();
        In.Reset(new ScriptedInputSource());
        Graphics.Device = new RecordingRenderDevice();
        // This comes before the delete because switching folders writes pending preferences into
        // the folder being left.
        Application.UseFolders(_folders);
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// Puts the given device behind a 640 x 480 backend and adds the one camera whose clear
    /// SceneTarget looks for.
    /// </summary>
    RecordingRenderDevice Use(RecordingRenderDevice device)
    {
        In.Reset(new ScriptedInputSource(640, 480));
        GameLoop.UseBackend(new HeadlessRenderingBackend(new HeadlessBackend { ScreenWidth = 640, ScreenHeight = 480 }, device));
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return device;
    }

    /// <summary>
    /// The first clear of the frame shows where the scene is drawn: null for the screen, otherwise
    /// an image in between. First throws if the frame has no clear.
    /// </summary>
    static RenderTexture? SceneTarget(RecordingRenderDevice device) =>
        device.LastFrame.First(c => c.Kind == RenderCommandKind.Clear).Target;

    [Fact]
    public void The_level_count_takes_effect_from_the_next_frame()
    {
        var device = Use(new RecordingRenderDevice { SupportsMultisampledTargets = true });
        GameLoop.Step(1f / 60);
        Assert.Null(SceneTarget(device));
        QualitySettings.Current.MsaaSampleCount = 4;
        GameLoop.Step(1f / 60);
        var image = SceneTarget(device);
        Assert.Equal(4, image?.AntiAliasing);
        // The 4-sample image must also be copied to the screen, or the scene would not be seen.
        Assert.Contains(device.LastFrame, c => c.Kind == RenderCommandKind.Blit && ReferenceEquals(c.Source, image) && c.Target is null);
        QualitySettings.Current.MsaaSampleCount = 1;
        GameLoop.Step(1f / 60);
        Assert.Null(SceneTarget(device));
    }

    [Fact]
    public void A_window_device_without_multisampled_targets_says_once_that_the_count_applies_from_the_next_start()
    {
        var device = Use(new RecordingRenderDevice { IsHeadless = false });
        var warnings = new List<string>();
        // Warnings without the prefix are not counted, and the lock guards the list should a
        // message come from another thread.
        LogHandler onLog = (m, _, t) => { if (t == LogType.Warning && m.StartsWith("Quality: ", StringComparison.Ordinal)) lock (warnings) warnings.Add(m); };
        EngineLog.MessageLogged += onLog;
        try
        {
            QualitySettings.Current.MsaaSampleCount = 4;
            GameLoop.Step(1f / 60);
            // The count has not changed since the frame before, so this step must not warn again.
            GameLoop.Step(1f / 60);
        }
        finally { EngineLog.MessageLogged -= onLog; }
        Assert.Equal(new[] { "Quality: this graphics device cannot draw into multisampled targets; 4x multisampling applies from the next start" }, warnings);
        Assert.Null(SceneTarget(device)); // drawn as before, straight to the screen
        // A new store reads the file, so the count must have been saved and not merely set.
        Assert.Equal(4, new PreferenceStore(Path.Combine(_data, Gearwick.Engine.Preferences.FileName)).GetInt(Multisampling.StartSamplesKey));
    }
}
