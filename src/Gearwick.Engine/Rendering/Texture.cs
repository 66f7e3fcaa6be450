namespace Gearwick.Engine.Rendering;

/// <summary>Base of images that shaders sample: CPU-side textures and render targets.</summary>
public abstract class Texture : EngineObject
{
    FilterMode _filter = FilterMode.Bilinear;
    TextureWrapMode _wrap = TextureWrapMode.Repeat;

    protected Texture(string? name) : base(name) { }

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get => _filter; set { _filter = value; SamplerVersion++; } }
    public TextureWrapMode WrapMode { get => _wrap; set { _wrap = value; SamplerVersion++; } }
    public int AnisoLevel { get; set; }

    /// <summary>Bumped when sampling settings change, so the device re-applies them.</summary>
    internal int SamplerVersion { get; private set; }

    protected override void OnDestroyed() => Graphics.Device.Forget(this);

    /// <summary>Destroys the texture and frees what the device holds for it.</summary>
    public void Destroy() => MarkDestroyed();
}
