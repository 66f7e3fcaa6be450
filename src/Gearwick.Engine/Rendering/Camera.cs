using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Draws the renderers of its culling layers from its object's position, looking along its forward
/// (+z) axis with y up. Cameras draw in order of <see cref="Depth"/> (lower first), then image effects
/// on the camera's object run on its image; the UI is drawn after all cameras.
/// Screen points are in pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    const string MainCameraTag = "MainCamera";
    static readonly List<Camera> EnabledList = new();
    static Camera? _mainOverride;
    float? _aspect;

    // Public fields are saved with scenes.
    public float FieldOfView = 60f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public bool AllowHdr = true;
    public bool AllowMsaa = true;

    /// <summary>Draw order among cameras: lower first.</summary>
    public float Depth;

    /// <summary>Bit mask of the layers it draws.</summary>
    public int CullingMask = -1;

    /// <summary>Where it draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Viewport as fractions of the target (0..1).</summary>
    public Rect Rect = new(0, 0, 1, 1);

    /// <summary>Width / height. Follows the viewport unless set; <see cref="ResetAspect"/> goes back to following.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The camera the game looks through: the one set with <see cref="Main"/>, else the first enabled one tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            if (_mainOverride is { IsActiveAndEnabled: true }) return _mainOverride;
            foreach (var c in EnabledList) if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
        set => _mainOverride = value;
    }

    /// <summary>The enabled cameras in drawing order.</summary>
    public static Camera[] AllCameras => EnabledList.OrderBy(c => c.Depth).ToArray();

    internal static IReadOnlyList<Camera> EnabledCameras => EnabledList;

    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Size of what it draws into: its target texture, else the screen.</summary>
    internal (int Width, int Height) TargetSize =>
        TargetTexture is { IsAlive: true } t ? (t.Width, t.Height) : (Math.Max(1, Input.Screen.Width), Math.Max(1, Input.Screen.Height));

    /// <summary>World to GL view space (right-handed, looking along -z), row vectors.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>GL clip-space projection (depth -1..1), row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, -2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2 * f * n / (n - f), 0);
        }
    }

    internal ViewState ViewState => new(WorldToCameraMatrix, ProjectionMatrix, Transform.Position);

    /// <summary>Screen pixel position (x, y) and distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var rect = PixelRect;
        return new Vector3(rect.X + (clip.X / w * 0.5f + 0.5f) * rect.Width, rect.Y + (clip.Y / w * 0.5f + 0.5f) * rect.Height, -view.Z);
    }

    /// <summary>Viewport position (0..1) and distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var rect = PixelRect;
        return new Vector3((s.X - rect.X) / rect.Width, (s.Y - rect.Y) / rect.Height, s.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        if (Orthographic) return ray.Origin + Transform.Forward * (screen.Z - NearClipPlane);
        return ray.Origin + ray.Direction * (along > 1e-6f ? (screen.Z - NearClipPlane) / along : 0f);
    }

    /// <summary>A ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var rect = PixelRect;
        float nx = (screen.X - rect.X) / rect.Width * 2 - 1, ny = (screen.Y - rect.Y) / rect.Height * 2 - 1;
        var viewProj = WorldToCameraMatrix * ProjectionMatrix;
        Matrix4x4.Invert(viewProj, out var inverse);
        var near = Unproject(new Vector4(nx, ny, -1, 1), inverse);
        var far = Unproject(new Vector4(nx, ny, 1, 1), inverse);
        return new Ray(near, far - near);
    }

    static Vector3 Unproject(Vector4 clip, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(clip, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    protected internal override void OnEnabled()
    {
        if (!EnabledList.Contains(this)) EnabledList.Add(this);
    }

    protected internal override void OnDisabled() => EnabledList.Remove(this);

    protected internal override void OnDestroying()
    {
        EnabledList.Remove(this);
        if (ReferenceEquals(_mainOverride, this)) _mainOverride = null;
    }
}
