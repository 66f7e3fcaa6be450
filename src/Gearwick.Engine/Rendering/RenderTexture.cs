namespace Gearwick.Engine.Rendering;

/// <summary>
/// A texture that cameras and blits draw into. Its device storage is made by <see cref="Create"/> (or
/// on first use) and freed by <see cref="Release"/>. Short-lived targets come from the pool through
/// <see cref="GetTemporary"/> and go back with <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    int _width, _height;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default, string? name = null)
        : base(name ?? $"RenderTexture {width}x{height}")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "target size must be positive");
        _width = width;
        _height = height;
        Depth = NormalizeDepth(depth);
        Format = format;
        ReadWrite = readWrite;
        FilterMode = FilterMode.Bilinear;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Depth buffer bits: 0, 16 or 24.</summary>
    public int Depth { get; }
    public RenderTextureFormat Format { get; }
    public RenderTextureReadWrite ReadWrite { get; }
    public int AntiAliasing { get; init; } = 1;

    public bool IsCreated { get; private set; }

    /// <summary>True while the pool has handed it out.</summary>
    public bool IsTemporary { get; internal set; }

    /// <summary>Counts discards; the device may skip loading old contents after one (tests read it).</summary>
    public int DiscardCount { get; private set; }

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads from; null is the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public bool Create()
    {
        if (!IsAlive) return false;
        IsCreated = true;
        Graphics.Device.Prepare(this);
        return true;
    }

    /// <summary>Frees the device storage; the object stays usable and is created again on next use.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Graphics.Device.Forget(this);
    }

    /// <summary>Says the contents are no longer needed.</summary>
    public void DiscardContents() => DiscardCount++;

    internal void EnsureCreated()
    {
        if (!IsCreated && IsAlive) Create();
    }

    public static RenderTexture GetTemporary(int width, int height, int depth = 0,
        RenderTextureFormat format = RenderTextureFormat.Default, RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default,
        int antiAliasing = 1) =>
        RenderTexturePool.Shared.Get(new RenderTextureDescriptor(width, height, depth, format, readWrite, antiAliasing));

    public static RenderTexture GetTemporary(RenderTextureDescriptor descriptor) => RenderTexturePool.Shared.Get(descriptor);

    public static void ReleaseTemporary(RenderTexture? target) => RenderTexturePool.Shared.Release(target);

    public RenderTextureDescriptor Descriptor => new(_width, _height, Depth, Format, ReadWrite, AntiAliasing);

    internal static int NormalizeDepth(int depth) => depth <= 0 ? 0 : depth < 24 ? 16 : 24;

    protected override void OnDestroyed()
    {
        IsCreated = false;
        if (ReferenceEquals(Active, this)) Active = null;
        base.OnDestroyed();
    }
}

/// <summary>The shape of a render target: size, depth bits, format, colour space and sample count.</summary>
public readonly record struct RenderTextureDescriptor(int Width, int Height, int DepthBufferBits = 0,
    RenderTextureFormat Format = RenderTextureFormat.Default, RenderTextureReadWrite ReadWrite = RenderTextureReadWrite.Default,
    int MsaaSamples = 1)
{
    internal RenderTextureDescriptor Normalized() => this with
    {
        DepthBufferBits = RenderTexture.NormalizeDepth(DepthBufferBits),
        MsaaSamples = Math.Max(1, MsaaSamples),
    };
}
